using System.Text.Encodings.Web;
using System.Text.Json;

namespace Doubledeck.TestSupport;

/// <summary>Writes a save folder's <c>prefs.json</c> the way the game writes it, to start a run from a chosen board.</summary>
public static class SaveFile
{
    private static readonly JsonSerializerOptions AsTheGameWrites = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Stack(params int[] values) =>
        "{\"_cards\":[" + string.Join(",", values.Select(v => $"{{\"type\":0,\"value\":{v}}}")) + "]}";

    public static string Cards(params (int Type, int Value)[] cards) =>
        "{\"_cards\":[" + string.Join(",", cards.Select(c => $"{{\"type\":{c.Type},\"value\":{c.Value}}}")) + "]}";

    /// <summary>
    /// A board one move from its end: four full stacks that merge with nothing, a fifth one card short,
    /// and the pile [4, 8]: the 4 lands on stack 4, and the 8 after it merges with no top card.
    /// </summary>
    public static Dictionary<string, string> NearlyBlockedBoard() => new()
    {
        ["Stack_0"] = Stack(2, 4, 2, 4, 2, 4, 2, 4),
        ["Stack_1"] = Stack(4, 2, 4, 2, 4, 2, 4, 2),
        ["Stack_2"] = Stack(2, 4, 2, 4, 2, 4, 2, 4),
        ["Stack_3"] = Stack(4, 2, 4, 2, 4, 2, 4, 2),
        ["Stack_4"] = Stack(2, 4, 2, 4, 2, 4, 16),
        ["_drawer"] = Stack(4, 8),
    };

    /// <summary>A save folder for a game in play: consent answered, so the start goes straight to the board.</summary>
    public static void WriteBoard(string dir, IReadOnlyDictionary<string, string> strings, IReadOnlyDictionary<string, int>? ints = null)
    {
        var allInts = new Dictionary<string, int> { ["ConsentActive"] = 1 };
        foreach (var pair in ints ?? new Dictionary<string, int>())
        {
            allInts[pair.Key] = pair.Value;
        }

        Write(dir, allInts, strings);
    }

    public static void Write(string dir, IReadOnlyDictionary<string, int>? ints = null, IReadOnlyDictionary<string, string>? strings = null)
    {
        Directory.CreateDirectory(dir);
        var document = new Dictionary<string, object>
        {
            ["ints"] = ints ?? new Dictionary<string, int>(),
            ["strings"] = strings ?? new Dictionary<string, string>(),
        };
        File.WriteAllText(Path.Combine(dir, "prefs.json"), JsonSerializer.Serialize(document, AsTheGameWrites));
    }

    public static JsonDocument Read(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
}
