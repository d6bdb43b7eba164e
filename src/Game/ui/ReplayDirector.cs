using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Plays a finished game's record back on a board of its own, through the real board and its
/// animations: Space pauses and goes on, → plays faster (up to 8×), ← slower, <c>.</c> steps one move,
/// Esc closes. The replay's world writes into a copy of the store, so the current game, the career
/// and the coins stay exactly as they were; closing puts the real store back.
/// </summary>
public sealed class ReplayDirector : Component
{
    public const string SceneName = "Replay";
    public const float MaxSpeed = 8f;
    public const float MinSpeed = 0.25f;

    /// <summary>Game time between one move settling and the next at normal speed.</summary>
    public const float MoveGap = 0.45f;


    private ReplayRequest? _request;
    private BoardMove[] _moves = [];
    private BoardSnapshot? _beforeLast;
    private float _wait = MoveGap;
    private Label? _status;
    private bool _started;
    private bool _lastWasCard;
    private float _levelUpShown;
    private GameScreen? _screen;

    /// <summary>How many of the record's moves have been played.</summary>
    public int Played { get; private set; }

    public int Total => _moves.Length;

    /// <summary>The cards played (onto a stack, into the holders, the bomb) that stand: an undone one no longer counts.</summary>
    public int CardMoves { get; private set; }

    /// <summary>The cards played that stand at the game's end: what the status line counts to, and what <c>--replay</c> prints as its moves.</summary>
    public int CardMovesInAll { get; private set; }

    public bool Paused { get; private set; }

    public float Speed { get; private set; } = 1f;

    public bool Finished => _started && Played >= _moves.Length;

    /// <summary>Scene wiring: the game screen it plays the record on, and the line that says where the replay stands.</summary>
    public void Configure(GameScreen screen, Label status)
    {
        _screen = screen;
        _status = status;
    }

    /// <summary>
    /// Opens the replay of the <paramref name="back"/>-th most recent finished game. The world's store is
    /// set aside and the replay plays on a copy of it. A record that cannot be read is reported once and
    /// opens nothing; false then. <paramref name="reopen"/> puts back, over the returned board, the panel it was opened from.
    /// </summary>
    public static bool Watch(World world, int back, Action? closed = null, Action<UIManager>? reopen = null)
    {
        PlayRecord record;
        try
        {
            record = Replays.Find(world, back);
        }
        catch (ReplayUnavailableException ex)
        {
            var warned = world.Services.Get<ReplayRequests>().Warned;
            if (warned.Add(ex.Message))
            {
                world.Log.Warn($"replay unavailable: {ex.Message}");
            }

            return false;
        }

        Watch(world, record, closed, reopen);
        return true;
    }

    /// <summary>Opens the replay of <paramref name="record"/>, a game already checked to play to its end (a challenge code's), on a copy of the store.</summary>
    public static void Watch(World world, PlayRecord record, Action? closed = null, Action<UIManager>? reopen = null)
    {
        world.Services.Get<ReplayRequests>().Pending = new ReplayRequest(record, StoreAside.Begin(world), closed, reopen);
        world.Scenes.Load(SceneName);
    }

    /// <summary>The game scene being built is a replay's: it plays for nobody's career.</summary>
    public static bool Building(World world) => world.Services.Get<ReplayRequests>().Pending != null;

    /// <summary>Whether the game scene being built is the one a replay gave the board back to (asked once): that game goes on, it does not start.</summary>
    public static bool TakeReturn(World world)
    {
        var requests = world.Services.Get<ReplayRequests>();
        bool returning = requests.Returning;
        requests.Returning = false;
        return returning;
    }

    /// <summary>The panel a closed replay was opened from, to show again over the board it gave back (asked once).</summary>
    public static Action<UIManager>? TakeReopen(World world)
    {
        var requests = world.Services.Get<ReplayRequests>();
        var reopen = requests.Reopen;
        requests.Reopen = null;
        return reopen;
    }

    protected override void OnCreated()
    {
        var requests = World.Services.Get<ReplayRequests>();
        _request = requests.Pending;
        requests.Pending = null;
    }

    protected override void OnDestroyed()
    {
        World.Time.TimeScale = 1f;
    }

    protected override void Update()
    {
        var manager = _screen?.Board;
        if (_request == null || manager is not { IsLive: true })
        {
            return;
        }

        if (!_started)
        {
            // The board plays only what the record says: no drags, no card keys, no undo.
            manager.DragAndDrop.Enabled = false;
            if (_screen?.Keys is { } keys)
            {
                keys.Enabled = false;
            }

            // The buttons that would make moves of the player's own stay away.
            var display = _screen?.Ui?.GamePlayPanel?.SceneObject;
            foreach (string name in (string[])[ButtonNames.HintButton, ButtonNames.UndoButton])
            {
                display?.Find(name)?.SetActive(false);
            }

            manager.ShowBoard(_request.Record.Start);
            _moves = _request.Record.Steps().ToArray();
            var whole = new Playback(manager.Model.Rules, _request.Record);
            whole.PlayToEnd();
            CardMovesInAll = whole.CardMoves;
            _started = true;
        }

        bool step = false;
        var presses = World.Input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            switch (presses[i].Key)
            {
                case Key.Space:
                    Paused = !Paused;
                    break;
                case Key.Right:
                    Speed = Math.Min(MaxSpeed, Speed * 2f);
                    break;
                case Key.Left:
                    Speed = Math.Max(MinSpeed, Speed / 2f);
                    break;
                case Key.Period:
                    Paused = true;
                    step = true;
                    break;
                case Key.Escape:
                    Close();
                    return;
            }
        }

        World.Time.TimeScale = Speed;
        DismissLevelUp();
        if (!Paused && Played < _moves.Length)
        {
            // Counted only while the next move waits on it: a paused or finished replay lets the window sleep.
            _wait -= World.Time.DeltaTime;
        }

        bool ready = !manager.IsBoardBusy && manager.AcceptsInput && !manager.Dragging;
        if (ready && Played < _moves.Length && (step || (!Paused && _wait <= 0f)))
        {
            PlayNext(manager);
            _wait = MoveGap;
        }

        ShowStatus();
    }

    /// <summary>Plays the next move of the record on the board, an undo putting back the board before the last move.</summary>
    private void PlayNext(GamePlayManager manager)
    {
        var move = _moves[Played++];
        if (PlayRecord.IsUndo(move))
        {
            if (_beforeLast != null)
            {
                manager.ShowBoard(_beforeLast);
                _beforeLast = null;
                CardMoves -= _lastWasCard ? 1 : 0;
            }

            return;
        }

        var before = manager.Model.Snapshot();
        if (manager.Play(move).Accepted)
        {
            _beforeLast = before;
            _lastWasCard = move.Kind is BoardMoveKind.Stack or BoardMoveKind.Discard or BoardMoveKind.Bomb;
            CardMoves += _lastWasCard ? 1 : 0;
        }
    }

    /// <summary>A level reached shows its panel for a moment, then the replay goes on under an open board.</summary>
    private void DismissLevelUp()
    {
        var panel = _screen?.Ui?.LevelUpPanel;
        if (panel == null || !IsLive(panel) || !panel.Showing)
        {
            _levelUpShown = 0f;
            return;
        }

        _levelUpShown += World.Time.DeltaTime;
        if (_levelUpShown > 1.2f)
        {
            panel.Hide();
            _levelUpShown = 0f;
        }
    }

    private void ShowStatus()
    {
        if (_status == null)
        {
            return;
        }

        string speed = Speed >= 1f ? Speed.ToString("0", CultureInfo.InvariantCulture) + "×" : Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        string state = Finished ? Tr.T("END") : Paused ? Tr.T("PAUSED") : speed;
        // Moves as every count of the game has them: cards played that stand, so an undo takes one back rather than adding one.
        _status.Text = Tr.F("REPLAY  move {0} of {1}  {2}", CardMoves, CardMovesInAll, state);
    }

    /// <summary>Ends the replay: the real store comes back, and the game screen (or whoever asked) takes over.</summary>
    public void Close()
    {
        var request = _request;
        if (request == null)
        {
            return;
        }

        _request = null;
        World.Time.TimeScale = 1f;
        request.Store.End();
        if (request.Closed != null)
        {
            request.Closed();
        }
        else
        {
            var requests = World.Services.Get<ReplayRequests>();
            requests.Returning = true;
            requests.Reopen = request.Reopen;
            World.Scenes.Load(GameManager.MainScene);
        }
    }

    private sealed record ReplayRequest(PlayRecord Record, StoreAside Store, Action? Closed, Action<UIManager>? Reopen);

    /// <summary>The replay asked for, until its scene takes it, and the unreadable records already warned of, for the whole run.</summary>
    private sealed class ReplayRequests : IWorldService<ReplayRequests>
    {
        public ReplayRequest? Pending { get; set; }

        /// <summary>A replay has closed and the game scene it loads takes the board back.</summary>
        public bool Returning { get; set; }

        public Action<UIManager>? Reopen { get; set; }

        public HashSet<string> Warned { get; } = new();

        public static ReplayRequests Create(World world) => new();
    }
}
