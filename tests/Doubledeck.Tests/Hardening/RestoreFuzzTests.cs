/*
 * Feeds the four readers in BoardTexts (stack, pile, holders, bomb lock) with altered save texts
 * and shows each accepted result on the matching part of a running game scene. The main test draws
 * texts from a TextMutator seeded by HardeningScale, starting from the sample arrays below. It
 * compares the part's own text before and after a refusal, and feeds that text back after an
 * acceptance. Two smaller tests give the readers fixed bad values without showing them.
 */
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Every board text reader fed damaged and made-up save texts, each part of a real game scene showing
/// what it read: a text is either taken whole, giving a state the game could hold whose own text reads
/// back to the same state, or refused with a reading error before the part changes.
/// </summary>
public sealed class RestoreFuzzTests : IDisposable
{
    /// <summary>
    /// Starting texts for the mutator. The pairs are type and value, with 0 a numbered card, 1 a
    /// star and 2 a bomb; the last two texts are an empty list and an object with no list at all.
    /// </summary>
    private static readonly string[] Stacks =
    [
        SaveFile.Stack(64, 32, 16, 8, 4, 2),
        SaveFile.Stack(2),
        SaveFile.Cards((0, 1024), (1, 0), (0, 4)),
        SaveFile.Cards((0, 8), (2, 8)),
        "{\"_cards\":[]}",
        "{}",
    ];

    private static readonly string[] Piles =
    [
        SaveFile.Cards((0, 2), (0, 4)),
        SaveFile.Cards((1, 0), (2, 16)),
        SaveFile.Cards((0, 512), (0, 2), (0, 8)),
    ];

    /// <summary>
    /// The second text has one holder where the board has three; whatever the reader does with it,
    /// the part must still have three holders.
    /// </summary>
    private static readonly string[] Holders =
    [
        "{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":0.9,\"g\":0.5,\"b\":0.1,\"a\":1}},{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}},{\"isFilled\":true,\"color\":{\"r\":0.2,\"g\":0.3,\"b\":1,\"a\":1}}]}",
        "{\"_saves\":[{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}]}",
    ];

    private static readonly string[] Locks = ["True", "False", "true", " False "];

    private readonly GameRun _run;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// xUnit builds a new instance for each case, so each part is tested in a scene of its own. The
    /// stored consent answer is needed because the game scene does not run until that question is
    /// answered.
    /// </summary>
    public RestoreFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        string dir = Directory.CreateTempSubdirectory("doubledeck-fuzz-").FullName;
        SaveFile.Write(dir, new Dictionary<string, int> { ["ConsentActive"] = 0 });
        _run = new GameRun(dir);
        _run.StepUntil(() => GameScreen.Of(World.Current!)?.Board != null && GameScreen.Of(World.Current!)?.Levels != null, what: "the board");
    }

    public static TheoryData<string> Parts => new() { "stack", "drawer", "discarder", "bomb" };

    /// <summary>
    /// Any accepted text must give a state that passes the part's check and survives a round trip
    /// through its own text. Any refusal must come as one of three reading errors, with the part
    /// unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parts))]
    public void DamagedTextsAreRefusedOrShownAsAStateThatReadsBackToItself(string partName)
    {
        var manager = _run.Manager;
        var stack = manager.Stacks[0];
        // Each reader as a start uses it, the part showing what it read, and the part's own text.
        var (valid, show, shown, check) = partName switch
        {
            "stack" => (Stacks, (Action<string>)(t => stack.Show(BoardTexts.ReadStack(t, stack.Capacity))), (Func<string>)(() => ShownText.Of(stack)), (Func<string?>)(() => StackProblem(stack))),
            "drawer" => (Piles, t => manager.Drawer.Show(BoardTexts.ReadPile(t, manager.Drawer.CardPoints.Count)), () => ShownText.Of(manager.Drawer), () => PileProblem(manager.Drawer)),
            "discarder" => (Holders, t => manager.Discarder.Show(BoardTexts.ReadHolders(t, manager.Discarder.Holders.Count)), () => ShownText.Of(manager.Discarder),
                () => manager.Discarder.Holders.Count == 3 ? null : "the holders changed in number"),
            _ => (Locks, t => manager.BombCardDrawer.Show(BoardTexts.ReadBombLock(t)), () => ShownText.Of(manager.BombCardDrawer), () => null),
        };
        var mutator = new TextMutator(HardeningScale.Seed);
        int taken = 0;
        for (int i = 0; i < HardeningScale.TextsPerReader; i++)
        {
            string text = mutator.Next(valid);
            // The part still shows the last text it took, so a refusal is compared with that state
            // and not with an empty part.
            string before = shown();
            try
            {
                // The reader runs to its end before Show is called, so a text it refuses never
                // reaches the part.
                show(text);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException)
            {
                Assert.True(before == shown(), $"refusing {text} changed the {partName} from {before} to {shown()}");
                continue;
            }
            catch (Exception ex)
            {
                // Other exceptions, such as an index or null error, mean that the reader ran into
                // the damage instead of recognising it.
                Assert.Fail($"the {partName} threw {ex.GetType().Name} ({ex.Message}) on {text}");
            }

            taken++;
            string state = shown();
            Assert.True(check() is not { } problem, $"the {partName} took {text} into a state the game never holds: {check()}");
            // Outside the try block, so a part whose own text is refused fails the test.
            show(state);
            Assert.Equal(state, shown());
            // Runs a frame on some of the accepted states, since refused texts have already gone
            // on to the next turn: at most 40 frames in 10 000 texts.
            if (i % 256 == 0)
            {
                _run.Step();
            }
        }

        _output.WriteLine($"{partName}: {HardeningScale.TextsPerReader} texts, {taken} taken");
        // At least one text must be taken and one refused, or half of the checks above never ran.
        Assert.InRange(taken, 1, HardeningScale.TextsPerReader - 1);
    }

    [Theory]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":6}]}", "not a power of two")]
    [InlineData("{\"_cards\":[{\"type\":5,\"value\":2}]}", "unknown type")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":-2}]}", "negative")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":1073741824}]}", "a power of two no card reaches")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2147483648}]}", "beyond int")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":1e309}]}", "beyond double")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":\"x\"}]}", "not a number")]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":-1}]}", "the slot's valueless bomb")]
    [InlineData("{\"_cards\":[{\"type\":1,\"value\":2}]}", "a star with a value")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":0,\"value\":8},{\"type\":0,\"value\":16},{\"type\":0,\"value\":32},{\"type\":0,\"value\":64},{\"type\":0,\"value\":128},{\"type\":0,\"value\":256},{\"type\":0,\"value\":512}]}", "more cards than the stack holds")]
    public void ValuesTheGameNeverWritesAreRefused(string text, string what)
    {
        // Only the capacity is used from the scene. The last text has nine cards, so it is refused
        // for its length only while a stack holds eight or fewer.
        var error = Record.Exception(() => BoardTexts.ReadStack(text, _run.Manager.Stacks[1].Capacity));
        Assert.True(error is JsonException or InvalidDataException, $"{what}: {text} gave {error?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// The values 5 and -0.1 are well-formed JSON numbers, so the refusal must come from the range
    /// check as InvalidDataException and not from the parser.
    /// </summary>
    [Theory]
    [InlineData("{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":5,\"g\":0,\"b\":0,\"a\":1}}]}")]
    [InlineData("{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":0.5,\"g\":-0.1,\"b\":0,\"a\":1}}]}")]
    public void HolderColoursOutsideTheRangeAreRefused(string text)
        => Assert.IsType<InvalidDataException>(Record.Exception(() => BoardTexts.ReadHolders(text, _run.Manager.Discarder.Holders.Count)));

    /// <summary>
    /// Returns null for a state the game could hold, or a description of the first thing wrong; a
    /// stack filled exactly to its capacity is in order.
    /// </summary>
    private static string? StackProblem(CardStack stack)
    {
        if (stack.Count > stack.Capacity)
        {
            return $"{stack.Count} cards";
        }

        return stack.Cards.Select(CardProblem).FirstOrDefault(p => p != null);
    }

    private static string? PileProblem(CardDrawer drawer)
    {
        // A short pile is the board's to fill from its deck; more cards than places never show.
        if (drawer.Cards.Count > drawer.CardPoints.Count)
        {
            return $"{drawer.Cards.Count} cards on {drawer.CardPoints.Count} places";
        }

        return drawer.Cards.Select(CardProblem).FirstOrDefault(p => p != null);
    }

    /// <summary>Cards the game deals or makes: numbered and bomb cards of 2 … 2048, stars of value 0.</summary>
    private static string? CardProblem(Card card) => card.CardType switch
    {
        CardType.Normal or CardType.Bomb when card.Value is >= 2 and <= 2048 && Card.IsPowerOfTwo(card.Value) => null,
        CardType.Star when card.Value == 0 => null,
        _ => $"a card of type {(int)card.CardType} and value {card.Value}",
    };

    /// <summary>
    /// The folder's path is read while the run still exists, and the folder is deleted only after
    /// the game using it has been disposed.
    /// </summary>
    public void Dispose()
    {
        string dir = _run.DataDir;
        _run.Dispose();
        Directory.Delete(dir, recursive: true);
    }
}
