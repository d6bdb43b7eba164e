using System.Collections;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;

namespace Doubledeck.Driving;

/// <summary>Carries out an action script through the pointer and keys, one frame per step.</summary>
public sealed class ScriptRunner(World world, IReadOnlyList<ScriptAction> actions)
{
    private readonly PointerDriver _driver = new(world);

    /// <summary>The frames of the whole script; a failed action raises <see cref="UsageException"/> naming its line.</summary>
    public IEnumerable Run()
    {
        foreach (var action in actions)
        {
            if (action.Kind == ScriptActionKind.Quit)
            {
                yield break;
            }

            var steps = Execute(action).GetEnumerator();
            try
            {
                while (true)
                {
                    bool more;
                    try
                    {
                        more = steps.MoveNext();
                    }
                    catch (DriveException ex)
                    {
                        throw new UsageException($"script line {action.Line}: {ex.Message}");
                    }

                    if (!more)
                    {
                        break;
                    }

                    yield return null;
                }
            }
            finally
            {
                // A drag's steps go back to be used again, ended or not.
                (steps as IDisposable)?.Dispose();
            }
        }
    }

    private IEnumerable Execute(ScriptAction action) => action.Kind switch
    {
        ScriptActionKind.DragDrawerToStack => _driver.Drag(() => Manager?.Drawer.TopCard, () => StackAnchor(action.Stack), "drag drawer"),
        ScriptActionKind.DragBombToStack => DragBomb(action.Stack),
        ScriptActionKind.DragDrawerToDiscard => _driver.Drag(() => Manager?.Drawer.TopCard, () => Manager!.Discarder.Transform.Position, "drag drawer"),
        ScriptActionKind.DragDrawerToPoint => _driver.Drag(() => Manager?.Drawer.TopCard, () => new Vector3(action.X, action.Y, 0f), "drag drawer"),
        ScriptActionKind.Click => _driver.Click(action.Name),
        ScriptActionKind.Key => _driver.PressKey(ActionScript.ParseKey(action.Name)!.Value),
        ScriptActionKind.Type => _driver.Type(action.Name),
        ScriptActionKind.Wait => PointerDriver.Wait(action.Seconds),
        ScriptActionKind.Settle => Settle(),
        _ => Array.Empty<object>(),
    };

    private GamePlayManager? Manager => GameScreen.Of(world)?.Board;

    private IEnumerable DragBomb(int stack)
    {
        foreach (var step in PointerDriver.WaitUntil(() => BoardInput.TakesInput(GameScreen.Of(world)) && Manager is { } m && !m.BombCardDrawer.IsLocked, "drag bomb: an unlocked bomb slot"))
        {
            yield return step;
        }

        foreach (var step in _driver.Drag(() => Manager?.BombCardDrawer.Card, () => StackAnchor(stack), "drag bomb"))
        {
            yield return step;
        }
    }

    /// <summary>Where a card must arrive to land on the stack: its top card, or its empty place.</summary>
    private Vector3 StackAnchor(int index)
    {
        var stacks = Manager?.Stacks ?? throw new DriveException("there is no board");
        if (index >= stacks.Count)
        {
            throw new DriveException($"stack {index} does not exist (the board has {stacks.Count} stacks, 0 to {stacks.Count - 1})");
        }

        return stacks[index].Target.DropAnchor;
    }

    /// <summary>Runs at least one frame, then until the game is idle, at most 10 s.</summary>
    private IEnumerable Settle()
    {
        int limit = (int)MathF.Ceiling(10f * 60f);
        int frames = 0;
        do
        {
            yield return null;
        }
        while (++frames < limit && !IsIdle());
    }

    /// <summary>Nothing is on its way: no scene load, no component yet to start, no delayed call, routine, busy board or loading advert.</summary>
    private bool IsIdle() =>
        !world.Scenes.IsLoadPending && world.PendingStartCount == 0 && world.PendingTimerCount == 0 && world.Routines.RunningCount == 0
        && Manager is not { IsBoardBusy: true } && world.Services.Find<AdsManager>() is not { IsAnyAdvertLoading: true };
}
