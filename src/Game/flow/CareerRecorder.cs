using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>
/// Keeps the career's figures as the game goes. A stack's merges and bombs are held until that
/// stack reports its move done and written, then stored in the same frame, so the file never holds
/// a move's figures without its board or the other way round. Time played rides along with each move.
/// </summary>
public sealed class CareerRecorder : Component
{
    private readonly List<CardStack> _stacks = new();
    private readonly List<MoveFigures> _pending = new();
    private GamePlayManager? _manager;
    private float _unsavedSeconds;

    private static readonly WorldLocal<CareerRecorder> Slot = new();

    /// <summary>The one of the current world, while its scene is loaded.</summary>
    public static CareerRecorder? Instance => Slot.Value;

    protected override void OnCreated() => Slot.Set(World, this);

    protected override void OnActivated() => LevelManager.GameOver += LevelManagerOnGameOver;

    protected override void OnDeactivated() => LevelManager.GameOver -= LevelManagerOnGameOver;

    protected override void OnStart()
    {
        _manager = GamePlayManager.Instance;
        if (_manager == null)
        {
            return;
        }

        foreach (var stack in _manager.Stacks)
        {
            _stacks.Add(stack);
            _pending.Add(new MoveFigures());
            stack.Merged += StackOnMerged;
            stack.Exploded += StackOnExploded;
            stack.CardProcessed += StackOnCardProcessed;
        }

        _manager.Discarder.Updated += DiscarderOnUpdated;
    }

    protected override void Update()
    {
        if (LevelManager.Instance is { CurrentState: LevelManager.State.Playing })
        {
            // A still board may have slept between frames: that time was played too.
            _unsavedSeconds += World.Time.DeltaTime + (float)World.Time.IdleBefore;
        }
    }

    protected override void OnDestroyed()
    {
        if (Slot.Get(World) == this)
        {
            Slot.Set(World, null);
        }

        for (int i = 0; i < _stacks.Count; i++)
        {
            _stacks[i].Merged -= StackOnMerged;
            _stacks[i].Exploded -= StackOnExploded;
            _stacks[i].CardProcessed -= StackOnCardProcessed;
        }

        if (IsLive(_manager))
        {
            _manager!.Discarder.Updated -= DiscarderOnUpdated;
        }

        // Leaving the game screen keeps the time spent on it; no move is left half counted by then.
        StoreSeconds();
    }

    public void StackOnMerged(CardStack stack, int value, int combo)
    {
        var figures = FiguresOf(stack);
        figures.Merges++;
        figures.HighestCard = Math.Max(figures.HighestCard, value);
        figures.LongestCombo = Math.Max(figures.LongestCombo, combo);
        if (value == 2048)
        {
            figures.TwoZeroFortyEights++;
        }
    }

    public void StackOnExploded(CardStack stack) => FiguresOf(stack).Bombs++;

    public void StackOnCardProcessed(CardStack stack)
    {
        int index = _stacks.IndexOf(stack);
        if (index >= 0)
        {
            Store(_pending[index]);
        }

        StoreSeconds();
    }

    public void DiscarderOnUpdated() => StoreSeconds();

    /// <summary>Stores the time since the last move, which a quit would otherwise lose; the last save takes it with it.</summary>
    public void KeepTimePlayed() => StoreSeconds();

    /// <summary>Runs inside the move that ends the game, so every figure still held belongs with it.</summary>
    public void LevelManagerOnGameOver()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            Store(_pending[i]);
        }

        StoreSeconds();
        var levelManager = LevelManager.Instance;
        if (levelManager != null)
        {
            CareerStats.AddGame(levelManager.Score, levelManager.Level);
        }
    }

    private MoveFigures FiguresOf(CardStack stack)
    {
        int index = _stacks.IndexOf(stack);
        return index >= 0 ? _pending[index] : throw new InvalidOperationException("The stack is not one of the board's.");
    }

    private static void Store(MoveFigures figures)
    {
        if (figures.IsEmpty)
        {
            return;
        }

        CareerStats.Add(StoredKeys.Merges, figures.Merges);
        CareerStats.Add(StoredKeys.BombsUsed, figures.Bombs);
        CareerStats.Add(StoredKeys.TwoZeroFortyEights, figures.TwoZeroFortyEights);
        if (figures.HighestCard > CareerStats.HighestCard)
        {
            CareerStats.HighestCard = figures.HighestCard;
        }

        if (figures.LongestCombo > CareerStats.LongestCombo)
        {
            CareerStats.LongestCombo = figures.LongestCombo;
        }

        figures.Clear();
    }

    private void StoreSeconds()
    {
        int whole = (int)_unsavedSeconds;
        if (whole > 0)
        {
            CareerStats.Add(StoredKeys.SecondsPlayed, whole);
            _unsavedSeconds -= whole;
        }
    }

    /// <summary>What one stack's move has done so far and not yet stored.</summary>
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
