using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;

namespace Game.Tests.Board;

/// <summary>
/// A headless world at 60 frames per second with a camera, the game's data folder and a memory
/// store, plus short ways to make cards and stacks from texts such as "2", "*", "b8" and "B".
/// </summary>
public sealed class BoardWorld : IDisposable
{
    public BoardWorld(int seed = 7, IPreferenceStore? prefs = null)
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += LogLines.Add;
        Host = new HeadlessHost(new WorldOptions { Log = log, Seed = seed, Prefs = prefs ?? new MemoryPreferenceStore(), Audio = Sounds });
        foreach (string clip in new[] { ArtNames.MergeClip, ArtNames.LandClip, ArtNames.SnipClip, ArtNames.BombClip, ArtNames.BombSlideClip })
        {
            World.Resources.Register(clip, () => new AudioClip(clip, new float[1]));
        }

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 6.2f;
        Driver = new SceneObject("Driver").AddComponent<Driver>();
        World.ErrorRaised += Errors.Add;
        // One frame first, so routines started by the test see a real frame time.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public List<string> LogLines { get; } = new();

    public List<Exception> Errors { get; } = new();

    /// <summary>The clips played, by name, with their volume.</summary>
    public RecordingAudio Sounds { get; } = new();

    /// <summary>Owns the routines a test starts, as the play manager would.</summary>
    public Driver Driver { get; }

    /// <summary>"2" a numbered card, "*" a star, "b8" a numbered bomb, "B" the valueless bomb.</summary>
    public static Card.InitParams Parse(string text) => text switch
    {
        "*" => new Card.InitParams(CardType.Star, 0),
        "B" => new Card.InitParams(CardType.Bomb, -1),
        _ when text.StartsWith('b') => new Card.InitParams(CardType.Bomb, int.Parse(text[1..], CultureInfo.InvariantCulture)),
        _ => new Card.InitParams(CardType.Normal, int.Parse(text, CultureInfo.InvariantCulture)),
    };

    public static string Describe(Card card) => Describe(StackCard.Of(card));

    public static string Describe(StackCard card) => card.Type switch
    {
        CardType.Star => "*",
        CardType.Bomb when !card.HasValue => "B",
        CardType.Bomb => "b" + card.Value.ToString(CultureInfo.InvariantCulture),
        _ => card.Value.ToString(CultureInfo.InvariantCulture),
    };

    public static string StackText(params string[] cards)
        => "{\"_cards\":[" + string.Join(",", cards.Select(c =>
        {
            var p = Parse(c);
            return "{\"type\":" + ((int)p.CardType).ToString(CultureInfo.InvariantCulture) + ",\"value\":" + p.Value.ToString(CultureInfo.InvariantCulture) + "}";
        })) + "]}";

    public Card MakeCard(string text, Vector3 position = default)
    {
        var card = BoardTemplates.Card.Instantiate();
        card.Init(Parse(text));
        card.Transform.Position = position;
        return card;
    }

    /// <summary>A stack at the given point holding the cards, bottom first, built through its own restore.</summary>
    public CardStack MakeStack(Vector3 position, int capacity, params string[] cards)
    {
        var stack = BoardTemplates.Stack(0.45f, capacity).Instantiate(position, Quaternion.Identity);
        stack.Init(1f, Card.UNIT_CARD_SIZE);
        stack.Restore(StackText(cards));
        return stack;
    }

    public CardStack MakeStack(params string[] cards) => MakeStack(Vector3.Zero, 8, cards);

    public IEnumerable<T> Live<T>() where T : Component
    {
        foreach (var component in World.Components)
        {
            if (component is T match && Component.IsLive(match))
            {
                yield return match;
            }
        }
    }

    /// <summary>Equal within float rounding, component by component.</summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.0001f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public void Dispose() => Host.Dispose();
}
