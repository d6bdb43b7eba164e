using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Model;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;

namespace Doubledeck.Driving;

/// <summary>
/// Lets a built-in player play whole games through the pointer: it closes the panels a player would
/// close, plays its brain's moves, and restarts from the game-over panel after each game.
/// </summary>
public sealed class BotRunner(World world, IBotBrain brain, int games, Action<string> report)
{
    /// <summary>Buttons a player answers between moves: the consent question, the level-up panel, the rating prompt, an interstitial.</summary>
    private static readonly string[] Dismiss = [ButtonNames.ConsentNo, ButtonNames.CloseButton, ButtonNames.LaterButton, ButtonNames.CloseAdButton];

    /// <summary>Game time without a move, a click or a new game after which the bot gives up rather than spin.</summary>
    public const float StallSeconds = 60f;

    private const int StallFrames = (int)(StallSeconds * 60f);

    private readonly PointerDriver _driver = new(world);
    private CardStack? _targetStack;
    private int _framesWithoutProgress;
    private string _waitingFor = "the game to start";
    private long _cardsPlayed;

    // A drag every move: what it reads is made once, and the stack it goes to is the one last chosen.
    private Func<Card?>? _pileCard;
    private Func<Card?>? _bombCard;
    private Func<Vector3>? _stackAnchor;
    private Func<Vector3>? _holders;

    public int GamesPlayed { get; private set; }

    public long Moves { get; private set; }

    /// <summary>Every this many card moves the bot takes the last one back with <c>U</c>, as a player with coins might; 0 never.</summary>
    public int UndoEvery { get; init; }

    public IEnumerable Run()
    {
        while (GamesPlayed < games)
        {
            foreach (var step in PlayOneGame())
            {
                if (++_framesWithoutProgress > StallFrames)
                {
                    throw new DriveException($"the bot made no progress for {StallSeconds:0} s while it waited for {_waitingFor}");
                }

                yield return step;
            }
        }
    }

    /// <summary>Something happened: the stall clock starts again, for what the bot waits for next.</summary>
    private void Progressed(string next)
    {
        _framesWithoutProgress = 0;
        _waitingFor = next;
    }

    private GamePlayManager? Manager => GameScreen.Of(world)?.Board;

    private IEnumerable PlayOneGame()
    {
        foreach (var step in PointerDriver.WaitUntil(() => BoardInput.TakesInput(GameScreen.Of(world)) || DismissTarget() != null, "the game to start"))
        {
            yield return step;
        }

        long moves = 0;
        while (true)
        {
            var dismiss = DismissTarget();
            if (dismiss != null)
            {
                foreach (var step in _driver.Click(dismiss))
                {
                    yield return step;
                }

                Progressed("the board to take a move");
                continue;
            }

            var levelManager = GameScreen.Of(world)?.Levels;
            if (levelManager != null && levelManager.CurrentState == LevelManager.State.GameOver)
            {
                GamesPlayed++;
                report($"game {GamesPlayed}: score {levelManager.Score}, moves {moves}, level {levelManager.Level}");
                Progressed("the last move to finish");
                foreach (var step in Restart())
                {
                    yield return step;
                }

                Progressed("the new game to take a move");
                yield break;
            }

            var manager = Manager;
            if (manager == null || !BoardInput.TakesInput(GameScreen.Of(world)) || manager.IsBoardBusy)
            {
                yield return null;
                continue;
            }

            var move = brain.Choose(manager.Model);
            var before = (manager.Drawer.TopCard, manager.BombCardDrawer.Card, manager.BombCardDrawer.IsLocked);
            foreach (var step in Play(move))
            {
                yield return step;
            }

            if (move.Kind is BoardMoveKind.Stack or BoardMoveKind.Discard or BoardMoveKind.Bomb)
            {
                moves++;
                Moves++;
                if (UndoEvery > 0 && ++_cardsPlayed % UndoEvery == 0)
                {
                    var career = world.Services.Get<CareerStats>();
                    int undos = career.UndosUsed;
                    foreach (var step in Undo())
                    {
                        yield return step;
                    }

                    // A move taken back no longer counts, as in its replay.
                    int taken = career.UndosUsed - undos;
                    moves -= taken;
                    Moves -= taken;
                }
            }

            // A card that came back to where it was taken from is no progress, however often it is tried.
            if (Manager is { } after && before != (after.Drawer.TopCard, after.BombCardDrawer.Card, after.BombCardDrawer.IsLocked))
            {
                Progressed("the board to settle and take a move");
            }
            else
            {
                _waitingFor = $"the board to take the bot's {move.Kind.ToString().ToLowerInvariant()} move";
            }
        }
    }

    /// <summary>Presses U once the move has settled, and waits for the board to settle again.</summary>
    private IEnumerable Undo()
    {
        foreach (var step in PointerDriver.WaitUntil(() => Manager is not { IsBoardBusy: true }, "the move to settle before its undo"))
        {
            yield return step;
        }

        foreach (var step in _driver.PressKey(Key.U))
        {
            yield return step;
        }

        yield return null;
    }

    private string? DismissTarget()
    {
        foreach (string name in Dismiss)
        {
            if (_driver.FindButton(name) != null)
            {
                return name;
            }
        }

        return null;
    }

    private IEnumerable Play(BoardMove move)
    {
        var manager = Manager!;
        switch (move.Kind)
        {
            case BoardMoveKind.Stack:
                _targetStack = manager.Stacks[move.Stack];
                return _driver.Drag(_pileCard ??= () => Manager?.Drawer.TopCard, _stackAnchor ??= () => _targetStack!.Target.DropAnchor, "bot move");
            case BoardMoveKind.Discard:
                return _driver.Drag(_pileCard ??= () => Manager?.Drawer.TopCard, _holders ??= () => Manager!.Discarder.Transform.Position, "bot discard");
            case BoardMoveKind.Bomb:
                _targetStack = manager.Stacks[move.Stack];
                return _driver.Drag(_bombCard ??= () => Manager?.BombCardDrawer.Card, _stackAnchor ??= () => _targetStack!.Target.DropAnchor, "bot bomb");
            case BoardMoveKind.UnlockBomb:
                return UnlockBomb();
            default:
                throw new DriveException("the board is blocked and the bot has no move");
        }
    }

    /// <summary>
    /// Watches the rewarded video that unlocks the bomb slot, to the end of its countdown. A video
    /// still loading answers "Video Not Available": the bot waits for it and asks again, as a player would.
    /// </summary>
    private IEnumerable UnlockBomb()
    {
        var ads = world.Services.Require<AdsManager>();
        while (Manager is { } manager && manager.BombCardDrawer.IsLocked)
        {
            _waitingFor = "the bomb slot's video to load";
            while (!ads.IsVideoAvailable(true))
            {
                yield return null;
            }

            foreach (var step in _driver.Click(ButtonNames.BombVideoButton, timeout: 5f))
            {
                yield return step;
            }

            _waitingFor = "the bomb slot's video to end";
            while (ads.IsShowingAd && Manager is { } m && m.BombCardDrawer.IsLocked)
            {
                yield return null;
            }
        }
    }

    private IEnumerable Restart()
    {
        var manager = Manager;
        foreach (var step in PointerDriver.WaitUntil(() => manager == null || !manager.IsBoardBusy, "the last move to finish"))
        {
            yield return step;
        }

        if (GamesPlayed >= games)
        {
            yield break;
        }

        int loads = world.Scenes.LoadCount;
        for (int i = 0; i < 180 && (_driver.FindButton(ButtonNames.RestartButton) == null || DismissTarget() != null); i++)
        {
            // An interstitial or the rating prompt may open over the game-over panel and would take the restart press.
            if (DismissTarget() is { } dismiss)
            {
                foreach (var step in _driver.Click(dismiss))
                {
                    yield return step;
                }

                continue;
            }

            yield return null;
        }

        if (_driver.FindButton(ButtonNames.RestartButton) != null)
        {
            foreach (var step in _driver.Click(ButtonNames.RestartButton))
            {
                yield return step;
            }
        }
        else
        {
            // A board without its game-over panel (a bare scene) restarts by loading the game scene again.
            world.Scenes.Load("Main");
        }

        foreach (var step in PointerDriver.WaitUntil(() => world.Scenes.LoadCount > loads, "the new game"))
        {
            yield return step;
        }
    }
}
