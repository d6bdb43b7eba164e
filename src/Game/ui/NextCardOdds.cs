using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The chances of the cards the pile deals at the player's level, one line per card: each number,
/// the star and the bomb, or the level that brings a kind in. It writes its lines only when the level changes.
/// </summary>
public sealed class NextCardOdds : Component
{
    private readonly List<Label> _numberShares = new();
    private readonly List<Image> _chips = new();
    private bool? _chipsColourBlind;
    private Label? _title;
    private Label? _starShare;
    private Label? _bombShare;
    private int _shownLevel = -1;
    private LevelManager? _levels;

    /// <summary>Scene wiring: the game whose level sets the odds, the title, one share label per dealt number (smallest first), the star's and the bomb's.</summary>
    public void Configure(LevelManager levels, Label title, IReadOnlyList<Label> numberShares, Label starShare, Label bombShare)
    {
        _levels = levels;
        _title = title;
        _numberShares.AddRange(numberShares);
        _starShare = starShare;
        _bombShare = bombShare;
    }

    /// <summary>Scene wiring: the small card beside each number (smallest first), drawn in the palette the board's cards have.</summary>
    public void ConfigureChips(IReadOnlyList<Image> chips) => _chips.AddRange(chips);

    protected override void OnActivated() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool colourBlind = World.Services.Get<PlayerSettings>().ColourBlindPalette;
        if (colourBlind != _chipsColourBlind)
        {
            _chipsColourBlind = colourBlind;
            var palette = CardPalette.Of(colourBlind);
            for (int i = 0; i < _chips.Count; i++)
            {
                _chips[i].Color = palette[CardPalette.IndexOf(1 << (Deck.MinDealtPower + i))];
            }
        }

        int level = _levels?.Level ?? 1;
        if (level == _shownLevel)
        {
            return;
        }

        _shownLevel = level;
        var table = CardTypeDetails.Of(World);
        if (_title != null)
        {
            _title.Text = Tr.F("NEXT CARDS AT LEVEL {0}", level.ToString(CultureInfo.InvariantCulture));
        }

        float each = table.Share(CardType.Normal, level) / _numberShares.Count;
        for (int i = 0; i < _numberShares.Count; i++)
        {
            _numberShares[i].Text = Percent(each);
        }

        Write(_starShare, table, CardType.Star, level);
        Write(_bombShare, table, CardType.Bomb, level);
    }

    private static void Write(Label? label, CardTypeDetails table, CardType type, int level)
    {
        if (label == null)
        {
            return;
        }

        int unlock = table.UnlockLevel(type);
        label.Text = unlock > level ? Tr.F("from level {0}", unlock.ToString(CultureInfo.InvariantCulture)) : Percent(table.Share(type, level));
    }

    public static string Percent(float share) => (share * 100f).ToString("0.0", Tr.Numbers) + "%";
}
