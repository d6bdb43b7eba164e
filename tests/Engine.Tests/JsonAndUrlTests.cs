/*
 * Checks two unrelated parts of the engine: turning records into JSON text and back through
 * JsonRecord with the type descriptions in TestRecords.Default, and deciding which addresses may
 * be opened. The nested types are the shapes that get serialized, and the JSON tests compare exact
 * text, so names, numbers and order all count. The address tests go from the rule itself,
 * UrlPolicy.IsAllowed, to an opener that only keeps what it was given, and then to one that starts
 * a real program. That last test builds its own folder of scripts and removes it again.
 */
using System.Text.Json;
using Doubledeck.Engine;

namespace Engine.Tests;

public sealed class JsonAndUrlTests
{
    public enum Kind
    {
        /// <summary>
        /// The numbers are part of the expected JSON: Bomb must stay 2 for the texts below to hold,
        /// because enumerations are written as their value and not their name.
        /// </summary>
        Normal = 0,
        Star = 1,
        Bomb = 2,
    }

    public sealed class Details
    {
        public Kind type;
        public int value;
    }

    public sealed class Save
    {
        /// <summary>
        /// Starts as an empty list, which is what a reader sees when the JSON has no "_cards" key.
        /// </summary>
        public List<Details> _cards = new();
    }

    public sealed record Entry(Kind type, int value);

    /// <summary>
    /// Alternates fields and properties on purpose. Declaration order alone would give zeta, Alpha,
    /// middle, Last; the expected text is Alpha, Last, zeta, middle.
    /// </summary>
    public sealed class Mixed
    {
        public int zeta = 1;

        public string Alpha { get; set; } = "a";

        public bool middle = true;

        public Kind Last { get; set; } = Kind.Bomb;
    }

    [Fact]
    public void RecordIsWrittenCompactWithEnumerationsAsNumbers()
    {
        var save = new Save();
        save._cards.Add(new Details { type = Kind.Bomb, value = 8 });
        save._cards.Add(new Details { type = Kind.Normal, value = 4 });

        Assert.Equal("{\"_cards\":[{\"type\":2,\"value\":8},{\"type\":0,\"value\":4}]}", JsonRecord.Serialize(save, TestRecords.Default.Save));
        Assert.Equal("{\"_cards\":[]}", JsonRecord.Serialize(new Save(), TestRecords.Default.Save));
    }

    [Fact]
    public void PropertiesThenFieldsAreWrittenEachInDeclarationOrder()
    {
        Assert.Equal("{\"Alpha\":\"a\",\"Last\":2,\"zeta\":1,\"middle\":true}", JsonRecord.Serialize(new Mixed(), TestRecords.Default.Mixed));
        Assert.Equal("{\"type\":1,\"value\":0}", JsonRecord.Serialize(new Entry(Kind.Star, 0), TestRecords.Default.Entry));
        // The keys come in the opposite order to the declaration, so reading must go by name.
        // Record equality compares both values.
        Assert.Equal(new Entry(Kind.Bomb, 8), JsonRecord.Deserialize("{\"value\":8,\"type\":2}", TestRecords.Default.Entry));
    }

    [Fact]
    public void RecordReadsBackAndAMissingListIsEmpty()
    {
        var read = JsonRecord.Deserialize("{\"_cards\":[{\"type\":1,\"value\":0},{\"type\":0,\"value\":2048}]}", TestRecords.Default.Save);
        Assert.Equal([Kind.Star, Kind.Normal], read._cards.Select(c => c.type));
        Assert.Equal([0, 2048], read._cards.Select(c => c.value));

        Assert.Empty(JsonRecord.Deserialize("{}", TestRecords.Default.Save)._cards);
        // A key the type does not have is skipped without an error, and the list keeps its initial
        // empty value.
        Assert.Empty(JsonRecord.Deserialize("{\"other\":5}", TestRecords.Default.Save)._cards);
    }

    /// <summary>
    /// Covers text that is empty, blank, cut short, of the wrong shape or followed by more text,
    /// and also the literal null. The values must be plain whole numbers that fit an int: "2" in
    /// quotes, 2.5 and 99999999999 (above 2147483647) all raise.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"_cards\":5}")]
    [InlineData("{\"_cards\":[{\"type\":\"Star\",\"value\":0}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":\"2\"}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2.5}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":99999999999}]}")]
    [InlineData("{\"_cards\":[]} trailing")]
    public void TextThatDoesNotDescribeTheRecordRaises(string text)
    {
        // Assert.Throws wants exactly JsonException, so neither a derived type nor another
        // exception from a conversion would pass.
        Assert.Throws<JsonException>(() => JsonRecord.Deserialize(text, TestRecords.Default.Save));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c&d=e", true)]
    [InlineData("market://details?id=com.example.doubledeck", true)]
    [InlineData("https://apps.apple.com/app/id1234567890", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("example.com", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\n", false)]
    [InlineData("https://example.com/\t", false)]
    [InlineData("https://example.com/\u0007", false)]
    [InlineData("https://example.com/\u00A0", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    public void OnlyWebAndStoreAddressesMayBeOpened(string? url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
    }

    [Fact]
    public void HeadlessOpenerKeepsAllowedAddressesAndRefusesTheRest()
    {
        var lines = new List<string>();
        var log = new Log(TextWriter.Null);
        log.LineWritten += lines.Add;
        var opener = new LoggingUrlOpener(log);

        Assert.True(opener.Open("https://example.com"));
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.Equal(["https://example.com"], opener.Opened);
        // The predicate counts only warnings, so the opener may log the allowed address in some
        // other way without breaking this.
        Assert.Single(lines, l => l.StartsWith("warn: ", StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void TheDesktopOpenerRunsOnlyTheXdgOpenOfAnAbsolutePathFolder()
    {
        var root = Directory.CreateTempSubdirectory("doubledeck-opener-");
        try
        {
            string planted = Directory.CreateDirectory(Path.Combine(root.FullName, "planted")).FullName;
            string bin = Directory.CreateDirectory(Path.Combine(root.FullName, "bin")).FullName;
            // This marker appears only if the planted script was run, which makes a wrong choice
            // of program visible afterwards.
            string plantedRan = Path.Combine(root.FullName, "planted-ran");
            string opened = Path.Combine(root.FullName, "opened");
            WriteScript(Path.Combine(planted, "xdg-open"), $"touch '{plantedRan}'");
            // Writes to a ".part" name and then renames, so the wait loop, which looks for the
            // final name, can't find a file that is still half written.
            WriteScript(Path.Combine(bin, "xdg-open"), $"printf '%s' \"$1\" > '{opened}.part' && mv '{opened}.part' '{opened}'");
            // An empty entry and a relative one both mean a folder relative to wherever the game was started.
            string search = string.Join(':', "", Path.GetRelativePath(Environment.CurrentDirectory, planted), bin);
            var lines = new List<string>();
            var log = new Log(TextWriter.Null);
            log.LineWritten += lines.Add;
            // The planted folder comes before bin in the search text, so taking the first match
            // without skipping relative entries would run the planted script.
            var opener = new SystemUrlOpener(log, search);

            // UrlPolicy allows market addresses, but this opener refuses them and logs the
            // refusal.
            Assert.False(opener.Open("market://details?id=com.example"));
            Assert.True(opener.Open("https://example.com/privacy"));

            // The script runs in a process of its own, so its result is polled for: at most 200
            // waits of 25 ms, about 5 seconds. If the file never comes, the read below throws and
            // the test fails.
            for (int i = 0; i < 200 && !File.Exists(opened); i++)
            {
                Thread.Sleep(25);
            }

            Assert.Equal("https://example.com/privacy", File.ReadAllText(opened));
            Assert.False(File.Exists(plantedRan));
            Assert.Equal(["warn: refused to open the address 'market://details?id=com.example'"], lines);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void WriteScript(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the script could not be started as a program.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
