using System.Text.Json;

namespace Doubledeck.Tests.Hardening;

/// <summary>Reads a <c>prefs.json</c> as any program would and checks it is a whole, well-typed store the game could have written.</summary>
internal static class SaveFileCheck
{
    /// <summary>
    /// The save's two maps, with the career file's entries when the file names one: it must be the career
    /// of that number (waiting beside its place when a kill came before its rename). Throws with the
    /// reason when the files are not a valid store.
    /// </summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Read(string dir, string file = "prefs.json")
    {
        var ints = new Dictionary<string, int>();
        var strings = new Dictionary<string, string>();
        long? career = ReadInto(Path.Combine(dir, file), ints, strings);
        if (career > 0)
        {
            string next = Path.Combine(dir, "career.json.next"), placed = Path.Combine(dir, "career.json");
            bool waiting = File.Exists(next) && CareerNumber(next) == career;
            Assert.Equal(career, ReadInto(waiting ? next : placed, ints, strings));
        }

        CheckProgress(ints);
        return (ints, strings);
    }

    private static long? CareerNumber(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.TryGetProperty("career", out var number) ? number.GetInt64() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static long? ReadInto(string path, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        foreach (var property in root.GetProperty("ints").EnumerateObject())
        {
            Assert.True(property.Value.TryGetInt32(out int value), $"\"{property.Name}\" is not an int");
            ints.Add(property.Name, value);
        }

        foreach (var property in root.GetProperty("strings").EnumerateObject())
        {
            Assert.Equal(JsonValueKind.String, property.Value.ValueKind);
            Assert.False(ints.ContainsKey(property.Name), $"\"{property.Name}\" is both an int and a string");
            strings.Add(property.Name, property.Value.GetString()!);
        }

        return root.TryGetProperty("career", out var career) ? career.GetInt64() : null;
    }

    /// <summary>Score, level and threshold are written in one frame by one scoring event, so any saved state agrees with itself.</summary>
    private static void CheckProgress(Dictionary<string, int> ints)
    {
        int score = ints.GetValueOrDefault("Score");
        int level = ints.GetValueOrDefault("Level", 1);
        int elapsed = ints.GetValueOrDefault("ElapsedScoreForNextLevel");
        Assert.True(score >= 0 && elapsed >= 0 && elapsed <= score, $"score {score}, elapsed level score {elapsed}");
        Assert.True(level >= 1, $"level {level}");
        Assert.True(ints.GetValueOrDefault("ScoreMultiplexer", 1) >= 1);
        Assert.True(ints.GetValueOrDefault("BEST_SCORE") >= score, "the best score is below the score");
        if (ints.TryGetValue("ScoreToNextLevel", out int next))
        {
            Assert.Equal((1000 * level) + 4000, next);
        }
    }

    /// <summary>
    /// The file the game will start from: a temporary file a kill left whole (written, not yet renamed)
    /// holds a newer state than <c>prefs.json</c>; one cut short is not a store at all.
    /// </summary>
    public static string NewestFile(string dir)
    {
        string temp = Path.Combine(dir, "prefs.json.tmp");
        if (!File.Exists(temp))
        {
            return "prefs.json";
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(temp));
            return document.RootElement.ValueKind == JsonValueKind.Object ? "prefs.json.tmp" : "prefs.json";
        }
        catch (JsonException)
        {
            return "prefs.json";
        }
    }

    public static string[] CorruptFiles(string dir) => Directory.GetFiles(dir, "prefs.json.corrupt-*");
}
