/*
 * Checks the slot that holds one bomb card and its lock. MakeSlot must call Configure before Init,
 * because Init deals the first bomb from the configured template. Taking the card and changing the
 * lock act at once and raise Updated, which the tests count in _updates. The turning and returning
 * movements are routines, which advance only after the driver has started them and as the host
 * steps.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class BombCardDrawerTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();
    private int _updates;

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// Init itself raises Updated once. With countSetUp the handler is attached before Init and
    /// sees that call; otherwise it is attached afterwards and the count starts at zero.
    /// </summary>
    private BombCardDrawer MakeSlot(bool countSetUp = false)
    {
        var obj = new SceneObject(_board.World, "BombCardDrawer");
        obj.Transform.Position = new Vector3(-2.4f, -3.7f, 0f);
        var slot = obj.AddComponent<BombCardDrawer>();
        slot.Configure(BoardTemplates.Card);
        if (countSetUp)
        {
            slot.Updated += () => _updates++;
        }

        slot.Init(0.9f);
        if (!countSetUp)
        {
            slot.Updated += () => _updates++;
        }

        return slot;
    }

    [Fact]
    public void SetUpDealsALockedValuelessBombAsATopLevelCard()
    {
        var slot = MakeSlot(countSetUp: true);
        var card = slot.Card!;

        Assert.True(slot.IsLocked);
        Assert.Equal("True", ShownText.Of(slot));
        Assert.Equal(1, _updates);
        Assert.Equal("B", CardText.Describe(card));
        Assert.False(card.SceneObject.Find("Number")!.ActiveSelf);
        Assert.True(card.SceneObject.Find("BombMark")!.ActiveSelf);
        Assert.Null(card.Transform.Parent);
        Assert.Equal(0, card.Order);
        Assert.Equal(new Vector3(-2.4f, -3.7f, 0f), card.Transform.Position);
        Assert.Equal(new Vector3(0.9f), card.Transform.LocalScale);
    }

    [Fact]
    public void UsingTheBombDealsANewLockedOneEdgeOnThatTurnsFaceOnInAFifthOfASecond()
    {
        var slot = MakeSlot();
        slot.Unlock();
        var used = slot.Card!;
        _updates = 0;

        // The new card, the lock and the Updated call are checked before the returned routine is
        // started, so RemoveCard must do all of that itself and leave only the turn to the
        // routine.
        var turn = slot.RemoveCard();

        var fresh = slot.Card!;
        Assert.NotSame(used, fresh);
        // The slot lets go of the used bomb without destroying it; its end is up to the caller.
        Assert.True(used.SceneObject.IsAlive);
        Assert.True(slot.IsLocked);
        Assert.Equal(1, _updates);
        Assert.Equal("True", ShownText.Of(slot));
        // A z of 0 for the turned unit axis means the card stands at ninety degrees to the view.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, fresh.Transform.Rotation).Z, 0.0001f);

        _board.Driver.StartRoutine(turn);
        // A fifth of a second is 12 frames at 60 per second. Starting the routine uses the first,
        // ten steps bring it to 11, and the next step must land exactly on the identity rotation.
        _board.Host.Step(10);
        Assert.NotEqual(Quaternion.Identity, fresh.Transform.Rotation);
        _board.Host.Step();
        Assert.Equal(Quaternion.Identity, fresh.Transform.Rotation);
        Assert.False(_board.World.Routines.HasRunning(_board.Driver));
    }

    [Fact]
    public void ReturnFollowsTheSlotsCurrentPosition()
    {
        var slot = MakeSlot();
        var card = slot.Card!;
        card.Transform.Position = new Vector3(1f, 1f, -4.55f);
        slot.Transform.Position = new Vector3(-2f, -3f, 0f);

        _board.Driver.StartRoutine(slot.ReturnCard());
        _board.Host.Step(8);

        // X and y come from where the slot is now, not where it was when the card was dealt; the
        // card's own z of -4.55 stays.
        Assert.Equal(new Vector3(-2f, -3f, -4.55f), card.Transform.Position);
    }

    [Fact]
    public void UnlockingRaisesUpdatedEachTime()
    {
        var slot = MakeSlot();
        slot.Unlock();
        // Unlocking an already open slot still raises Updated, unlike Show below, which stays
        // silent when the lock does not change.
        slot.Unlock();

        Assert.False(slot.IsLocked);
        Assert.Equal("False", ShownText.Of(slot));
        Assert.Equal(2, _updates);
    }

    [Fact]
    public void ShowingTheLockKeepsTheCardAndTellsOnlyAChange()
    {
        var slot = MakeSlot();
        var card = slot.Card;
        slot.Show(true);
        Assert.Equal(0, _updates);

        slot.Show(false);
        Assert.False(slot.IsLocked);
        Assert.Same(card, slot.Card);
        Assert.Equal(1, _updates);
    }
}
