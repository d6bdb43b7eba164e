using System.Globalization;
using Doubledeck.Game.Ui;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The numbers players reach after many games, up to the largest int, drawn by the real window at a
/// small and a large size: every number's label, and the caption of each half-width button, keeps its
/// text inside its box, at a size that reads.
/// In every language the game speaks, every label with text on the display, the more panel, the
/// settings, ENTER CODE with each of its lines, the statistics, the guide's first step, the level-up panel with each of its messages, the
/// consent question, the rating prompt, the game-over panel, the menu and the strip with each reason
/// the game cannot save fits as well.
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
        foreach (string line in result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("label ", StringComparison.Ordinal)))
        {
            string value = line.Split(' ')[1];
            var (place, text) = FittingLines(line, "label", value).Single();
            Assert.Contains(Expected(place, int.Parse(value, CultureInfo.InvariantCulture)), text, StringComparison.Ordinal);
            seen.Add(value + " " + place);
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
        foreach (var (place, text) in FittingLines(result.Output, "text", language))
        {
            screens.Add(place.Split('/')[0]);
        }

        Assert.Equal(["code", "consent", "gameover", "guide", "hud", "levelup", "menu", "more", "notice", "rating", "settings", "stats"], screens.Order());
        if (language != "en")
        {
            // The title really is in that language: the catalogue's own text, not the English.
            using var chosen = Doubledeck.Game.Tr.Scope(Doubledeck.Game.Language.Languages.Find(language)!);
            Assert.NotEqual("GAME OVER", Doubledeck.Game.Tr.T("GAME OVER"));
            Assert.Contains(" text " + Doubledeck.Game.Tr.T("GAME OVER") + "\n", result.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The probe's lines of that kind ("KIND [VALUE] SCREEN/PARENT/NAME box W drawn W size S floor S text TEXT"),
    /// each checked to draw inside its box at no less than its floor; returns their places and texts.
    /// </summary>
    private static IEnumerable<(string Place, string Text)> FittingLines(string output, string kind, string what)
    {
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] f = line.Split(' ');
            if (f[0] != kind)
            {
                continue;
            }

            int at = Array.IndexOf(f, "box");
            string[] rest = line.Split(' ', at + 10);
            float box = Parse(f[at + 1]), drawn = Parse(f[at + 3]), size = Parse(f[at + 5]), floor = Parse(f[at + 7]);
            Assert.True(drawn <= box + 0.5f, $"{what} {f[at - 1]}: the text \"{rest[^1]}\" is {drawn} wide in a box of {box}");
            Assert.True(size >= floor - 0.01f, $"{what} {f[at - 1]}: drawn at {size}, below its floor of {floor}");
            yield return (f[at - 1], rest[^1]);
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
