using System.Globalization;
using Doubledeck.Game.Ui;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The numbers players reach after many games, up to the largest int, drawn by the real window at a
/// small and a large size: every number's label, and the caption of each half-width button, keeps its
/// text inside its box, at a size that reads.
/// In every language the game speaks, every label with text on the display, the more panel, the
/// settings, the statistics, the guide's first step, the game-over panel and the menu fits as well.
/// One class per size, so the two windows run side by side.
/// </summary>
public abstract class LabelFitTests(ITestOutputHelper output, int width, int height)
{
    private static readonly string[] Labels =
    [
        "hud/TopBar/Score", "hud/Best/BestScore", "hud/StartLevel/Number", "hud/EndLevel/Number", "hud/ScoreMultiplier/Text",
        "more/Body/CoinBalance", "more/SettingsButton/Caption", "more/HowToPlayButton/Caption", "gameover/Body/Score", "gameover/BestBadge/Best", "menu/BestBadge/BestScore", "notice/Strip/Text",
    ];

    private static readonly int[] Values = [1_991_632, 12_345_678, int.MaxValue];

    [WindowFact]
    public void EveryNumberFitsItsBox()
    {
        var result = WindowProbeRunner.RunOnDisplay([WindowProbeRunner.ProbeDll(),
            "labels", "--width", Text(width), "--height", Text(height), "--values", string.Join(',', Values.Select(Text))], "1280x2000");
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        var seen = new HashSet<string>();
        foreach (string line in result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // label VALUE SCREEN/PARENT/NAME box W drawn W size S floor S text TEXT
            string[] f = line.Split(' ', 13);
            if (f[0] != "label")
            {
                continue;
            }

            int value = int.Parse(f[1], CultureInfo.InvariantCulture);
            float box = Parse(f[4]), drawn = Parse(f[6]), size = Parse(f[8]), floor = Parse(f[10]);
            Assert.True(drawn <= box + 0.5f, $"{f[2]}: the text \"{f[12]}\" is {drawn} wide in a box of {box}");
            Assert.True(size >= floor - 0.01f, $"{f[2]}: drawn at {size}, below its floor of {floor}");
            Assert.Contains(Expected(f[2], value), f[12], StringComparison.Ordinal);
            seen.Add(f[1] + " " + f[2]);
        }

        Assert.Equal(Values.SelectMany(v => Labels.Select(l => Text(v) + " " + l)).Order(), seen.Order());
    }

    public static TheoryData<string> Languages => new(Doubledeck.Game.Language.Languages.All.Select(l => l.Code));

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void EveryTextFitsItsBoxInEveryLanguage(string language)
    {
        var result = WindowProbeRunner.RunOnDisplay([WindowProbeRunner.ProbeDll(),
            "labels", "--width", Text(width), "--height", Text(height), "--values", Text(int.MaxValue), "--language", language], "1280x2000");
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        var screens = new HashSet<string>();
        foreach (string line in result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // text SCREEN/PARENT/NAME box W drawn W size S floor S text TEXT
            string[] f = line.Split(' ', 12);
            if (f[0] != "text")
            {
                continue;
            }

            float box = Parse(f[3]), drawn = Parse(f[5]), size = Parse(f[7]), floor = Parse(f[9]);
            Assert.True(drawn <= box + 0.5f, $"{language} {f[1]}: the text \"{f[11]}\" is {drawn} wide in a box of {box}");
            Assert.True(size >= floor - 0.01f, $"{language} {f[1]}: drawn at {size}, below its floor of {floor}");
            screens.Add(f[1].Split('/')[0]);
        }

        Assert.Equal(["gameover", "guide", "hud", "menu", "more", "settings", "stats"], screens.Order());
        if (language != "en")
        {
            // The title really is in that language: the catalogue's own text, not the English.
            using var chosen = Doubledeck.Game.Tr.Scope(Doubledeck.Game.Language.Languages.Find(language)!);
            Assert.Contains($"gameover/Body/Title box", result.Output, StringComparison.Ordinal);
            Assert.Contains(" text " + Doubledeck.Game.Tr.T("GAME OVER") + "\n", result.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
            Assert.NotEqual("GAME OVER", Doubledeck.Game.Tr.T("GAME OVER"));
        }
    }

    /// <summary>The big labels show the whole number; the small round badges its short form, the level bar's end the next level.</summary>
    private static string Expected(string label, int value) => label switch
    {
        "hud/EndLevel/Number" => CompactNumber.Format(value + 1L),
        "hud/StartLevel/Number" or "hud/ScoreMultiplier/Text" => CompactNumber.Format(value),
        "notice/Strip/Text" => SaveNotice.Prefix,
        "more/SettingsButton/Caption" => "SETTINGS",
        "more/HowToPlayButton/Caption" => "HOW TO PLAY",
        _ => FigureText.Number(value),
    };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
