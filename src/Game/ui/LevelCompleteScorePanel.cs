/*
 * Refreshes both score labels from the world's services on each Show, so Configure has to come
 * first or the labels stay unwritten.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Shows the score carried by the last load request, with the best score under it.</summary>
public sealed class LevelCompleteScorePanel : AnimatedPanel
{
    private Label? _scoreTxt;
    private Label? _bestTxt;
    private int _score;

    public void Configure(Label scoreTxt, Label bestTxt)
    {
        _scoreTxt = scoreTxt;
        _bestTxt = bestTxt;
    }

    /// <summary>
    /// Without a label the value is still kept, but Configure does not write it out later; only
    /// another assignment does.
    /// </summary>
    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            if (_scoreTxt != null)
            {
                _scoreTxt.Text = FigureText.Number(value);
            }
        }
    }

    public override void Show(bool animate = true, Action? completed = null)
    {
        // Replaces any Score set beforehand, and goes through the setter so that the label
        // follows.
        Score = World.Services.Get<GameManager>().LoadGameData.Score;
        if (_bestTxt != null)
        {
            _bestTxt.Text = Tr.F(GameOverPanel.BestText, FigureText.Number(World.Services.Get<CareerStats>().BestScore));
        }

        base.Show(animate, completed);
    }
}
