/*
 * Plays whole hand-overs on a CardStack and checks the events, sounds, bursts and card positions
 * they leave. MakeWatchedStack subscribes to the stack's animator and records scoring steps and
 * ends in _events and _processed. HandOver starts AddCardWithAnim as a routine on the Driver and
 * steps the host until the end is reported. The steps to show come from StepsFor, which plays the
 * same card on a board model and so has to read the stack before the animation changes it. Tests
 * that look at single frames skip HandOver and step the host themselves.
 */
using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

/// <summary>Handed-over cards flying in, landing and merging, stepped through the engine loop at 60 frames per second.</summary>
public sealed class CardStackSequenceTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();
    /// <summary>
    /// Scoring steps as points, "x" and combo, such as 8x1, and "processed" for the end of a
    /// hand-over, in the order raised.
    /// </summary>
    private readonly List<string> _events = new();
    private int _processed;

    public void Dispose() => _board.Dispose();

    [Theory]
    [MemberData(nameof(StackRulesTests.Sequences), MemberType = typeof(StackRulesTests))]
    public void SequenceScoresInOrderAndEndsWithOneCardProcessed(string start, string placed, string scores, string result)
    {
        var stack = MakeWatchedStack(start);

        HandOver(stack, placed);

        Assert.Equal(scores, string.Join(" ", _events.Where(e => e != "processed")));
        Assert.Equal(1, _processed);
        Assert.Equal("processed", _events[^1]);
        Assert.False(stack.Animator.Processing);
        Assert.Equal(0, stack.Animator.Combo);
        Assert.Equal(result, string.Join(" ", stack.Cards.Select(CardText.Describe)));
        Assert.Equal(CardText.StackText(Split(result)), ShownText.Of(stack));
        AssertAtRest(stack);
    }

    [Fact]
    public void TwoThousandFortyEightIsAnnouncedAfterItsPulseAndNeverStays()
    {
        // 512 + 512 gives 1024 at combo 1, and 1024 + 1024 gives 2048 at combo 2; the Leave step
        // follows.
        var stack = MakeWatchedStack("1024 512");
        float scaleWhenAnnounced = 0f;
        // The handler from MakeWatchedStack skips Leave, so this one takes the 2048 off the stack
        // and destroys it.
        stack.Animator.StepShown += (s, step) =>
        {
            if (step.Kind != MoveStepKind.Leave)
            {
                return;
            }

            _events.Add("2048");
            var card = s.TopCard!;
            scaleWhenAnnounced = card.Transform.LocalScale.X;
            s.RemoveTopCard();
            SceneObject.Destroy(card.SceneObject);
        };

        HandOver(stack, "512");

        Assert.Equal(["1024x1", "2048x2", "2048", "processed"], _events);
        Assert.Equal(1f, scaleWhenAnnounced);
        Assert.Empty(stack.Cards);
        Assert.Equal("{\"_cards\":[]}", ShownText.Of(stack));
    }

    [Fact]
    public void ValuelessBombScoresTheSumWithItsMinusOneAndBurstsAllButTheBottomCard()
    {
        var stack = MakeWatchedStack("4 8");
        var eightColour = stack.TopCard!.Renderer.Color;

        HandOver(stack, "B");

        // The bomb without a value counts as -1: 4 + 8 - 1 = 11.
        Assert.Equal(["11x1", "processed"], _events);
        Assert.Equal([BoardTemplates.DefaultBombColor, eightColour], Bursts());
        Assert.Equal([ArtNames.BombClip, ArtNames.BombSlideClip, ArtNames.BombSlideClip], _board.Sounds.Names);
    }

    [Fact]
    public void StarSetsOffANumberedBombWithAWhiteBurst()
    {
        var stack = MakeWatchedStack("b8");

        HandOver(stack, "*");

        Assert.Equal(["8x1", "processed"], _events);
        Assert.Equal([Color.White], Bursts());
    }

    [Fact]
    public void BurstsGoThreeSecondsAfterTheBomb()
    {
        // 2 + 2 makes the 4 that sets off b4. HandOver steps a further second after the end, so
        // the burst is seen alive at that point, before three more seconds are run.
        var stack = MakeWatchedStack("b4 2");
        HandOver(stack, "2");
        Assert.Single(Bursts());

        _board.Host.StepSeconds(3f);
        Assert.Empty(Bursts());
    }

    [Fact]
    public void MergesPlayTheMergeSoundAndALandingPlaysTheLandSound()
    {
        // 4 + 4 = 8 and 8 + 8 = 16 make two merges; the 2 handed over later meets the 16 and only
        // lands.
        var stack = MakeWatchedStack("8 4");
        HandOver(stack, "4");
        Assert.Equal([ArtNames.MergeClip, ArtNames.MergeClip], _board.Sounds.Names);
        Assert.All(_board.Sounds.Played, p => Assert.Equal(0.35f, p.Volume));

        _board.Sounds.Played.Clear();
        HandOver(stack, "2");
        Assert.Equal([ArtNames.LandClip], _board.Sounds.Names);
    }

    [Fact]
    public void FlightTakesFourFramesAndTheStackRefusesCardsFromItsStart()
    {
        var stack = MakeWatchedStack("16");
        var card = _board.MakeCard("4", new Vector3(0f, -4.45f, 0f));
        _board.Driver.StartRoutine(stack.Animator.AddCardWithAnim(card, StepsFor(stack, "4")));

        // The slot is at -0.45, so the card has 4 units to fly, one a frame. StartRoutine already
        // runs the first frame's share, and the depth of the new slot is set at once.
        Assert.Equal(-4.45f + 1f, card.Transform.Position.Y, 0.0001f);
        Assert.Equal(-0.07f, card.Transform.Position.Z, 0.0001f);
        // A second card dropped during the flight would be laid on the slot the first is flying to.
        Assert.True(stack.Animator.Processing);
        Assert.False(stack.Target.CanSnap(_board.MakeCard("4", stack.Target.DropAnchor)));

        _board.Host.Step(3);
        Assert.Equal(-0.45f, card.Transform.Position.Y, 0.0001f);
        // After the fourth frame the card belongs to the stack, but the landing is still playing,
        // so Processing keeps further cards out.
        Assert.Equal(2, stack.Count);
        Assert.Same(stack.Transform, card.Transform.Parent);
        Assert.True(stack.Animator.Processing);
        Assert.False(stack.Target.CanSnap(_board.MakeCard("4", card.Transform.Position)));
    }

    [Fact]
    public void LandingSquashesTheHeightAndEndsAtTheCardsOwnScale()
    {
        var stack = MakeWatchedStack("16");
        // The card starts on its slot, so the heights come from the landing. At scale 0.9 the
        // squash reaches 0.8 × 0.9 = 0.72 and the stretch 1.1 × 0.9 = 0.99.
        var card = _board.MakeCard("4", new Vector3(0f, -0.45f, 0f));
        card.Scale = 0.9f;
        var heights = new List<float>();
        _board.Driver.StartRoutine(stack.Animator.AddCardWithAnim(card, StepsFor(stack, "4")));
        _board.Host.StepUntil(() =>
        {
            heights.Add(card.Transform.LocalScale.Y);
            return _processed > 0;
        });

        // Each phase ends inside a step, so the extremes seen between frames lie a hair inside 0.72 and 0.99.
        Assert.InRange(heights.Min(), 0.72f, 0.725f);
        Assert.InRange(heights.Max(), 0.985f, 0.99f);
        Assert.Equal(new Vector3(0.9f), card.Transform.LocalScale);
    }

    [Fact]
    public void DoublingShowsTheNewNumberFromTheSmallestSizeOn()
    {
        var stack = MakeWatchedStack("2");
        var survivor = stack.TopCard!;
        var text = survivor.SceneObject.Find("Number")!.GetComponent<TextMesh>()!;
        var frames = new List<(float Scale, string Text)>();
        _board.Driver.StartRoutine(stack.Animator.AddCardWithAnim(_board.MakeCard("2", new Vector3(0f, -0.45f, 0f)), StepsFor(stack, "2")));
        _board.Host.StepUntil(() =>
        {
            frames.Add((survivor.Transform.LocalScale.X, text.Text));
            return _processed > 0;
        });

        // The shrink ends inside a step, so between frames the smallest size seen is a hair above 0.8.
        int smallest = frames.FindIndex(f => f.Scale == frames.Min(g => g.Scale));
        Assert.InRange(frames[smallest].Scale, 0.8f, 0.805f);
        // The frame with the smallest size still shows 2 and the next one 4, so the number changes
        // at the turn from shrinking to growing.
        Assert.All(frames.Take(smallest + 1), f => Assert.Equal("2", f.Text));
        Assert.All(frames.Skip(smallest + 1), f => Assert.Equal("4", f.Text));
        Assert.InRange(frames.Max(f => f.Scale), 1.095f, 1.1f);
        Assert.Equal(1f, frames[^1].Scale);
    }

    /// <summary>
    /// Builds a stack whose animator events are recorded and checked as they come. Combo and
    /// Processing have to be checked inside the handlers: they hold during a scoring step and are
    /// already cleared when CardProcessed is raised.
    /// </summary>
    private CardStack MakeWatchedStack(string start)
    {
        var stack = _board.MakeStack(Split(start));
        stack.Animator.StepShown += (s, step) =>
        {
            if (step.Kind is not (MoveStepKind.Merge or MoveStepKind.Bomb))
            {
                return;
            }

            Assert.Same(stack, s);
            Assert.Equal(stack.Animator.Combo, step.Combo);
            Assert.True(stack.Animator.Processing);
            _events.Add(step.Points.ToString(CultureInfo.InvariantCulture) + "x" + step.Combo.ToString(CultureInfo.InvariantCulture));
        };
        stack.Animator.CardProcessed += s =>
        {
            Assert.False(s.Animator.Processing);
            Assert.Equal(0, s.Animator.Combo);
            _processed++;
            _events.Add("processed");
        };
        return stack;
    }

    private void HandOver(CardStack stack, string placed)
    {
        int before = _processed;
        var card = _board.MakeCard(placed, new Vector3(0.4f, -4f, 0f));
        // A second card is offered at the anchor, because the one to be played starts about 4
        // units down, out of snapping range.
        Assert.True(stack.Target.CanSnap(_board.MakeCard(placed, stack.Target.DropAnchor)));
        _board.Driver.StartRoutine(stack.Animator.AddCardWithAnim(card, StepsFor(stack, placed)));
        Assert.True(_board.Host.StepUntil(() => _processed > before, 5f));
        // The further 60 frames give a second CardProcessed time to show itself, which the count
        // below would catch.
        _board.Host.Step(60);
        Assert.Equal(before + 1, _processed);
        Assert.Empty(_board.Errors);
    }

    /// <summary>What the board decides for the card on a stack like this one; the stack only shows it.</summary>
    private static IReadOnlyList<MoveStep> StepsFor(CardStack stack, string placed)
    {
        // Builds a board of one stack with the same cards and the placed card next on the pile.
        // Playing it onto stack 0 yields the steps, with their points and combos, that the
        // animator is to show.
        var board = BoardText.Restored(string.Join(" ", stack.Cards.Select(CardText.Describe)), placed + " 2");
        return board.Play(BoardMove.OnStack(0)).Steps;
    }

    /// <summary>
    /// Expects a stack at the origin at scale 1: card 2, for example, lies at y = -0.9 and depth
    /// -0.14.
    /// </summary>
    private static void AssertAtRest(CardStack stack)
    {
        for (int i = 0; i < stack.Count; i++)
        {
            var card = stack.Cards[i];
            Assert.Equal(i, card.Order);
            Assert.Equal(-0.45f * i, card.Transform.Position.Y, 0.0001f);
            Assert.Equal(0f, card.Transform.Position.X, 0.0001f);
            Assert.Equal(-0.07f * i, card.Transform.Position.Z, 0.0001f);
            Assert.Equal(Vector3.One, card.Transform.LocalScale);
        }
    }

    private List<Color> Bursts() => _board.Live<ParticleSystem>().Select(p => p.StartColor).ToList();

    /// <summary>
    /// Empty text needs its own case, since splitting "" returns one empty string, which would be
    /// taken for a card.
    /// </summary>
    private static string[] Split(string cards) => cards is "" or "-" ? [] : cards.Split(' ');
}
