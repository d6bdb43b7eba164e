using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the career's figures as the game goes: each move's merges, bombs, 2048s, highest card and
/// longest combo are stored at the drop, with the move's board, so the file never holds one without
/// the other; a move that ends the game adds it and its record to the history there too (and a daily's
/// score to the dailies'). Time played rides along, as <see cref="PlayTimeClock"/> hands it over.
/// </summary>
/// <param name="stats">The career's figures it adds to.</param>
/// <param name="game">The game on the board: a daily's end is scored as such.</param>
/// <param name="recording">Whether the career is kept at all: a replay's is not.</param>
public sealed class CareerRecorder(CareerStats stats, SideGame game, bool recording = true)
{
    private readonly MoveFigures _figures = new();
    private float _unsavedSeconds;
    private bool _timing = true;

    /// <summary>The career's figures, for the panels that show them.</summary>
    public CareerStats Stats => stats;

    /// <summary>The game on the board, for the panels that say which it is.</summary>
    public SideGame Game => game;

    /// <summary>This game's figures so far, as the game-over panel tells them.</summary>
    public (int Merges, int LongestCombo, int TwoZeroFortyEights, int HighestCard) ThisGame => stats.ThisGame;

    /// <summary>Counts time played, stored with the next move or when the game screen goes.</summary>
    public void CountPlayed(double seconds)
    {
        if (recording && _timing)
        {
            _unsavedSeconds += (float)seconds;
        }
    }

    /// <summary>Stores what the move did, in the frame the saver writes its board; a move that ends the game adds it to the history.</summary>
    public void Record(MoveOutcome outcome, BoardModel board, PlayRecord? record = null)
    {
        if (!recording)
        {
            return;
        }

        var steps = outcome.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            switch (step.Kind)
            {
                case MoveStepKind.Merge:
                    _figures.Merges++;
                    _figures.HighestCard = Math.Max(_figures.HighestCard, step.Points);
                    _figures.LongestCombo = Math.Max(_figures.LongestCombo, step.Combo);
                    break;
                case MoveStepKind.Bomb:
                    _figures.Bombs++;
                    break;
                case MoveStepKind.Leave:
                    _figures.TwoZeroFortyEights++;
                    break;
            }
        }

        Store(_figures);
        StoreSeconds();
        if (outcome.GameOver)
        {
            stats.AddGame(board.Progress.Score, board.Progress.Level, record is { Overflowed: false } ? record.Text() : default);
            if (game.Kind == SideGameKind.Daily)
            {
                stats.ScoreDaily(game.Date, board.Progress.Score);
            }
        }
    }

    /// <summary>A hint asked for counts in the career.</summary>
    public void CountHint() => stats.CountHint();

    /// <summary>Stores the time since the last move, which a quit or leaving the game screen would otherwise lose; the last save takes it with it.</summary>
    public void KeepTimePlayed() => StoreSeconds();

    /// <summary>
    /// Stores the time played so far and counts no more: the store is about to be handed to another
    /// game, which the next scene times in its own.
    /// </summary>
    public void StopTiming()
    {
        StoreSeconds();
        _timing = false;
    }

    private void Store(MoveFigures figures)
    {
        if (figures.IsEmpty)
        {
            return;
        }

        stats.AddToThisGame(figures.Merges, figures.TwoZeroFortyEights, figures.HighestCard, figures.LongestCombo);
        stats.Add(StoredKeys.Merges, figures.Merges);
        stats.Add(StoredKeys.BombsUsed, figures.Bombs);
        stats.Add(StoredKeys.TwoZeroFortyEights, figures.TwoZeroFortyEights);
        if (figures.HighestCard > stats.HighestCard)
        {
            stats.HighestCard = figures.HighestCard;
        }

        if (figures.LongestCombo > stats.LongestCombo)
        {
            stats.LongestCombo = figures.LongestCombo;
        }

        figures.Clear();
    }

    private void StoreSeconds()
    {
        int whole = (int)_unsavedSeconds;
        if (whole > 0)
        {
            stats.Add(StoredKeys.SecondsPlayed, whole);
            _unsavedSeconds -= whole;
        }
    }

    /// <summary>What a move has done, until it is stored.</summary>
    private sealed class MoveFigures
    {
        public int Merges { get; set; }
        public int Bombs { get; set; }
        public int TwoZeroFortyEights { get; set; }
        public int HighestCard { get; set; }
        public int LongestCombo { get; set; }

        public bool IsEmpty => Merges == 0 && Bombs == 0;

        public void Clear()
        {
            Merges = 0;
            Bombs = 0;
            TwoZeroFortyEights = 0;
            HighestCard = 0;
            LongestCombo = 0;
        }
    }
}
