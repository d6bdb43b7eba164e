/*
 * Damages save text in two ways and checks how much of it survives. The first test runs mutated
 * whole files through a FilePreferenceStore, where each ends in one of two ways: moved aside with
 * the store empty, or loaded. For a loaded file, AssertLoadedAsWritten parses the same bytes with
 * JsonDocument, compares the values and counts the entries that had to be left out, which gives
 * the number of warnings to expect. The second test puts one bad text among good ones, starts a
 * game on that folder and compares each other part on the board with the text it was given.
 */
using System.Text;
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// The save file reader fed damaged files, and a whole board started from a file with one damaged
/// part: a file is set aside whole with one warning, or loaded with every value that reads and a warning
/// for each one left out (a few at most, then one line for the rest); a part's
/// bad text costs that part alone, with one warning naming its key.
/// </summary>
public sealed class SaveFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gives the mutator both maps to damage, with card texts that are JSON inside a JSON string,
    /// so a mutation can hit the outer file, the escaping or the inner text.
    /// </summary>
    private const string ValidFile = """
        {
          "ints": {"ConsentActive": 0, "Score": 1284, "Level": 3, "ScoreMultiplexer": 2, "IsSoundEnable": 1},
          "strings": {"Stack_0": "{\"_cards\":[{\"type\":0,\"value\":128}]}", "_drawer": "{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4}]}", "_bombCardDrawer": "False"}
        }
        """;

    [Fact]
    public void DamagedFilesLoadWhatReadsOrAreSetAsideWithOneWarning()
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-prefs-").FullName;
        var mutator = new TextMutator(HardeningScale.Seed);
        string[] valid = [ValidFile, "{\"ints\":{},\"strings\":{}}", "{}"];
        int loaded = 0;
        try
        {
            for (int i = 0; i < HardeningScale.TextsPerReader; i++)
            {
                string text = mutator.Next(valid);
                // Every sixteenth text is written as Latin-1, where a character from U+0080 to
                // U+00FF becomes one byte instead of the two UTF-8 needs, so the reader can also
                // meet bytes that are not valid UTF-8. Plain ASCII text gives the same bytes
                // either way.
                byte[] bytes = i % 16 == 0 ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
                string path = Path.Combine(dir, FilePreferenceStore.FileName);
                File.WriteAllBytes(path, bytes);
                var lines = new List<string>();
                // A new log and list for each file keep the line counts below to this file's
                // warnings.
                var log = new Log(TextWriter.Null);
                log.LineWritten += lines.Add;
                using var store = new FilePreferenceStore(dir, log);
                if (store.CorruptFileMovedTo is { } moved)
                {
                    Assert.True(lines.Count == 1 && lines[0].StartsWith("warn:", StringComparison.Ordinal), $"{text}: {string.Join(" | ", lines)}");
                    // Setting aside must keep the damaged bytes exactly, and leave nothing under
                    // the normal name.
                    Assert.Equal(bytes, File.ReadAllBytes(moved));
                    Assert.Empty(store.IntValues);
                    Assert.Empty(store.StringValues);
                    Assert.False(File.Exists(path));
                    File.Delete(moved);
                    continue;
                }

                loaded++;
                int dropped = AssertLoadedAsWritten(bytes, store);
                // One warning is expected for each entry left out, up to nine lines: 0 left out
                // gives no line, 3 give 3, and 12 still give 9.
                Assert.True(lines.Count == Math.Min(dropped, 9) && lines.All(l => l.StartsWith("warn:", StringComparison.Ordinal)), $"{text}: {dropped} left out, {string.Join(" | ", lines)}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        output.WriteLine($"{HardeningScale.TextsPerReader} files, {loaded} loaded");
        // Both outcomes must occur at least once, or one of the two branches above would have
        // checked nothing.
        Assert.InRange(loaded, 1, HardeningScale.TextsPerReader - 1);
    }

    /// <summary>
    /// A file the store took must be one an ordinary JSON reader takes too, with the same value under
    /// every key it kept; returns how many entries (or maps) it had to leave out.
    /// </summary>
    private static int AssertLoadedAsWritten(byte[] bytes, FilePreferenceStore store)
    {
        // Parsing from memory refuses a leading byte order mark, so its three bytes are cut off
        // first. If the rest does not parse, or its root is not an object, the exception fails the
        // test: the store took a file it should have set aside.
        using var document = JsonDocument.Parse(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes);
        var root = document.RootElement;
        int dropped = 0;
        var ints = new HashSet<string>();
        // A map that is missing leaves intMap undefined, so neither branch runs and nothing is
        // counted. A map of the wrong kind counts once, whatever it holds.
        if (root.TryGetProperty("ints", out var intMap) && intMap.ValueKind != JsonValueKind.Object)
        {
            dropped++;
        }
        else if (intMap.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in intMap.EnumerateObject())
            {
                // Every written entry is counted, but only the last one under a key decides what
                // the store holds. With "a":"x" then "a":5, one is left out and 5 is kept; with
                // "a":5 then "a":"x", one is left out and the key must be absent.
                dropped += IsInt(property.Value) ? 0 : 1;
                var last = LastOf(intMap, property.Name);
                if (IsInt(last))
                {
                    Assert.Equal(last.GetInt32(), store.GetInt(property.Name));
                    ints.Add(property.Name);
                }
                else
                {
                    Assert.False(store.IntValues.ContainsKey(property.Name));
                }
            }
        }

        if (root.TryGetProperty("strings", out var stringMap) && stringMap.ValueKind != JsonValueKind.Object)
        {
            dropped++;
        }
        else if (stringMap.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in stringMap.EnumerateObject())
            {
                // A key already kept as an int wins over a string of the same name, so that string
                // counts as left out. This needs the ints set complete, so the int map has to be
                // walked first.
                dropped += property.Value.ValueKind == JsonValueKind.String && !ints.Contains(property.Name) ? 0 : 1;
                var last = LastOf(stringMap, property.Name);
                if (last.ValueKind == JsonValueKind.String && !ints.Contains(property.Name))
                {
                    // The unusual default makes a missing key show up as a mismatch.
                    Assert.Equal(last.GetString(), store.GetString(property.Name, "\0absent"));
                }
                else
                {
                    Assert.False(store.StringValues.ContainsKey(property.Name));
                }
            }
        }

        // The loop only looks up keys found in the file; equal counts show that the store holds no
        // further ints.
        Assert.Equal(ints.Count, store.IntValues.Count);
        return dropped;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for numbers such as 1.5 or 2147483648.
    /// </summary>
    private static bool IsInt(JsonElement value) => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out _);

    /// <summary>A key written twice reads as its last value, as every JSON reader of objects-as-maps does.</summary>
    private static JsonElement LastOf(JsonElement map, string name) => map.EnumerateObject().Last(p => p.Name == name).Value;

    /// <summary>
    /// Each row pairs a key with a text to refuse. Stack_0's is cut off in the middle; the other
    /// card and discarder texts are well-formed JSON with content the game must turn down, such as
    /// a card value of 3 or a null entry; the last is neither "True" nor "False".
    /// </summary>
    public static TheoryData<string, string> DamagedParts => new()
    {
        { "Stack_2", "{\"_cards\":[{\"type\":0,\"value\":3}]}" },
        { "Stack_0", "{\"_cards\":[{\"type\":0,\"value\":" },
        { StoredKeys.Drawer.Name, "{\"_cards\":[{\"type\":9,\"value\":2}]}" },
        { StoredKeys.Discarder.Name, "{\"_saves\":[null]}" },
        { StoredKeys.BombCardDrawer.Name, "maybe" },
    };

    [Theory]
    [MemberData(nameof(DamagedParts))]
    public void ADamagedPartCostsThatPartAloneWithOneWarning(string key, string damaged)
    {
        // These good texts are also the expected values, compared as exact strings with what the
        // board shows, so they must be spelled just as ShownText writes them.
        var texts = new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(64, 8),
            ["Stack_2"] = SaveFile.Cards((0, 16), (1, 0)),
            [StoredKeys.Drawer.Name] = SaveFile.Cards((0, 4), (0, 2)),
            [StoredKeys.Discarder.Name] = "{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1}},{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}},{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}]}",
            [StoredKeys.BombCardDrawer.Name] = "False",
        };
        // Only the copy gets the damaged text, so texts still holds the good one for every key.
        var stored = new Dictionary<string, string>(texts) { [key] = damaged };
        string dir = Directory.CreateTempSubdirectory("doubledeck-part-").FullName;
        SaveFile.Write(dir, new Dictionary<string, int> { ["ConsentActive"] = 0 }, stored);
        using (var run = new GameRun(dir))
        {
            run.StepUntil(() => GameScreen.Of(World.Current!)?.Board != null && GameScreen.Of(World.Current!)?.Levels != null, what: "the board");
            var warnings = run.LogText.Split('\n').Where(l => l.StartsWith("warn:", StringComparison.Ordinal)).ToList();
            Assert.Single(warnings);
            Assert.Contains($"\"{key}\"", warnings[0], StringComparison.Ordinal);

            var manager = run.Manager;
            var shown = new Dictionary<string, string>
            {
                ["Stack_0"] = ShownText.Of(manager.Stacks[0]),
                ["Stack_2"] = ShownText.Of(manager.Stacks[2]),
                [StoredKeys.Drawer.Name] = ShownText.Of(manager.Drawer),
                [StoredKeys.Discarder.Name] = ShownText.Of(manager.Discarder),
                [StoredKeys.BombCardDrawer.Name] = ShownText.Of(manager.BombCardDrawer),
            };
            // The damaged part is skipped: what it starts with instead is not checked here.
            foreach (var (name, text) in shown)
            {
                if (name != key)
                {
                    Assert.Equal(texts[name], text);
                }
            }

            // The refused text waits in the store until its part next saves.
            Assert.Equal(damaged, run.Prefs.GetString(key));
        }

        Directory.Delete(dir, recursive: true);
    }
}
