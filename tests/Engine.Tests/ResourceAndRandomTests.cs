/*
 * Checks data loading and random numbers against a real headless host and plain generators. The
 * first test writes JSON files to a temporary directory, points a world at it and collects log
 * lines; the second runs two generators with one seed in step.
 */
using Doubledeck.Engine;

namespace Engine.Tests;

public sealed class ResourceAndRandomTests
{
    public sealed class Settings
    {
        public int interval = 3;
        public List<string> ids = new();
    }

    [Fact]
    public void AuthoredDataIsReadOnceAndBrokenOrMissingDataIsNone()
    {
        var dir = Directory.CreateTempSubdirectory("doubledeck-data-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "GameSettings.json"), "{\"interval\":5,\"ids\":[\"a\"]}");
            // Cut off after the colon, so parsing fails although the file exists.
            File.WriteAllText(Path.Combine(dir.FullName, "Broken.json"), "{\"interval\":");
            var lines = new List<string>();
            var log = new Log(TextWriter.Null);
            // Subscribed before the host exists, so lines logged while it starts are caught too.
            log.LineWritten += lines.Add;
            using var host = new HeadlessHost(new WorldOptions { Log = log, DataDirectory = dir.FullName });
            var resources = host.World.Resources;

            var settings = resources.LoadJson("GameSettings", TestRecords.Default.Settings)!;
            Assert.Equal(5, settings.interval);
            Assert.Equal(["a"], settings.ids);
            // With the file gone, the same instance can come back only from memory.
            File.Delete(Path.Combine(dir.FullName, "GameSettings.json"));
            Assert.Same(settings, resources.LoadJson("GameSettings", TestRecords.Default.Settings));

            Assert.Null(resources.LoadJson("Missing", TestRecords.Default.Settings));
            Assert.Null(resources.LoadJson("Broken", TestRecords.Default.Settings));
            Assert.Single(lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains("Broken", StringComparison.Ordinal));

            int made = 0;
            // Two Get calls must share one object, so the factory's counter stays at 1.
            resources.Register("Star", () => { made++; return new object(); });
            Assert.Same(resources.Get<object>("Star"), resources.Get<object>("Star"));
            Assert.Equal(1, made);
            // A name registered with another type gives null rather than a cast failure.
            Assert.Null(resources.Get<string>("Star"));
            Assert.Null(resources.Get<object>("Unknown"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void RandomNumbersStayInTheirRangesAndFollowTheSeed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seenInts = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            float v = a.Value();
            Assert.Equal(v, b.Value());
            Assert.InRange(v, 0f, 1f);
            Assert.InRange(a.Range(-2.5f, 4f), -2.5f, 4f);
            // The result is dropped, but b must draw whenever a does or the two sequences drift
            // apart.
            b.Range(-2.5f, 4f);
            int n = a.Range(1, 4);
            Assert.Equal(n, b.Range(1, 4));
            seenInts.Add(n);
        }

        // The upper bound of an int range is never drawn; every value below it is.
        Assert.Equal([1, 2, 3], seenInts.Order());
        // Equal bounds give that bound back, even though an int range leaves out its upper end.
        Assert.Equal(7, a.Range(7, 7));
        Assert.Equal(3f, a.Range(3f, 3f));
    }
}
