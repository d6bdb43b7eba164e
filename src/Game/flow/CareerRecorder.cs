using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the career's figures as the game goes: each move's merges, bombs, 2048s, highest card and
/// longest combo are stored at the drop, with the move's board, so the file never holds one without
/// the other; a move that ends the game adds it and its record to the history there too. Time played rides along.
/// </summary>
public sealed class CareerRecorder : Component
{
    private readonly MoveFigures _figures = new();
    private float _unsavedSeconds;
    private LevelManager? _levels;
    private bool _recording = true;
    private bool _timing = true;
    private CareerStats? _stats;

    /// <summary>Scene wiring: the game whose playing time counts, the figures it adds to, and whether its career is kept at all (a replay's is not).</summary>
    public void Configure(LevelManager levels, CareerStats stats, bool recording = true)
    {
        _levels = levels;
        _stats = stats;
        _recording = recording;
    }

    private CareerStats Stats => _stats ?? throw new InvalidOperationException("The career recorder has not been configured by its scene.");

    /// <summary>This game's figures so far, as the game-over panel tells them.</summary>
    public (int Merges, int LongestCombo, int TwoZeroFortyEights, int HighestCard) ThisGame => Stats.ThisGame;

    protected override void Update()
    {
        if (_recording && _timing && _levels is { CurrentState: LevelManager.State.Playing })
        {
            // A still board may have slept between frames: that time was played too.
            _unsavedSeconds += (float)World.Time.SecondsSinceLastFrame;
        }
    }

    protected override void OnDestroyed()
    {
        // Leaving the game screen keeps the time spent on it.
        StoreSeconds();
    }

    /// <summary>Stores what the move did, in the frame the saver writes its board; a move that ends the game adds it to the history.</summary>
    public void Record(MoveOutcome outcome, BoardModel board, PlayRecord? record = null)
    {
        if (!_recording)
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
            Stats.AddGame(board.Progress.Score, board.Progress.Level, record is { Overflowed: false } ? record.Text() : default);
            if (World.Services.Get<SideGame>() is { Kind: SideGameKind.Daily } daily)
            {
                Stats.ScoreDaily(daily.Date, board.Progress.Score);
            }
        }
    }

    /// <summary>Stores the time since the last move, which a quit would otherwise lose; the last save takes it with it.</summary>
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

        Stats.AddToThisGame(figures.Merges, figures.TwoZeroFortyEights, figures.HighestCard, figures.LongestCombo);
        Stats.Add(StoredKeys.Merges, figures.Merges);
        Stats.Add(StoredKeys.BombsUsed, figures.Bombs);
        Stats.Add(StoredKeys.TwoZeroFortyEights, figures.TwoZeroFortyEights);
        if (figures.HighestCard > Stats.HighestCard)
        {
            Stats.HighestCard = figures.HighestCard;
        }

        if (figures.LongestCombo > Stats.LongestCombo)
        {
            Stats.LongestCombo = figures.LongestCombo;
        }

        figures.Clear();
    }

    private void StoreSeconds()
    {
        int whole = (int)_unsavedSeconds;
        if (whole > 0)
        {
            Stats.Add(StoredKeys.SecondsPlayed, whole);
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
