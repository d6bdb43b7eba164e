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
/// the game cannot save fits as well, and so does the house advert.
/// At the largest interface size every one of those panels in every language keeps its text
/// inside its frame, clear of the other texts and of the buttons it is not on, the frame inside the window, and every button in it.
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

        Assert.Equal(Screens, screens.Order());
        if (language != "en")
        {
            // The title really is in that language: the catalogue's own text, not the English.
            using var chosen = Doubledeck.Game.Tr.Scope(Doubledeck.Game.Language.Languages.Find(language)!);
            Assert.NotEqual("GAME OVER", Doubledeck.Game.Tr.T("GAME OVER"));
            Assert.Contains(" text " + Doubledeck.Game.Tr.T("GAME OVER") + "\n", result.Output.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        }
    }

    private static readonly string[] Screens = ["advert", "code", "consent", "gameover", "guide", "hud", "levelup", "menu", "more", "notice", "rating", "settings", "stats"];

    // Every language, not only the longest on the whole: one long caption is enough to break a panel.
    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void At_the_largest_interface_size_every_panel_keeps_its_text_in_its_frame_clear_of_the_rest_and_its_buttons_in_the_window(string language)
    {
        var result = WindowProbeRunner.RunOnDisplay([WindowProbeRunner.ProbeDll(), "labels", "--width", Text(width), "--height", Text(height),
            "--values", Text(int.MaxValue), "--language", language, "--interface-size", Text(PlayerSettingsMax)], "1280x2000");
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        var screens = new HashSet<string>();
        foreach (var shown in Shown(result.Output))
        {
            screens.Add(shown.Screen);
            // A panel's canvas unit in world units: the reference height fills the window's height or its width.
            float unit = MathF.Min(shown.View.Width / 540f, shown.View.Height / 960f);
            foreach (var (place, text, at, frame) in shown.Texts)
            {
                Assert.True(frame.Holds(at), $"{place}: \"{text}\" at {at} runs out of its frame {frame}");
                Assert.True(shown.View.Holds(frame), $"{place}: the frame {frame} runs out of the window {shown.View}");
                foreach (var (other, otherText, otherAt, _) in shown.Texts.Where(t => string.CompareOrdinal(t.Place, place) > 0))
                {
                    Assert.False(at.Ink.Overlaps(otherAt.Ink), $"\"{text}\" ({place}, {at}) runs into \"{otherText}\" ({other}, {otherAt})");
                }

                // A text on a button is its caption; any other keeps a little room from every button, its shadow and all.
                foreach (var (button, area) in shown.Buttons.Where(b => b.Name != place.Split('/')[1]))
                {
                    Assert.False(at.Overlaps(area.Grown(2f * unit)), $"{place}: \"{text}\" at {at} runs into the button {button} at {area}");
                }
            }

            Assert.All(shown.Buttons, b => Assert.True(shown.View.Holds(b.Area), $"{shown.Screen}: the button {b.Name} at {b.Area} is out of the window {shown.View}"));
        }

        Assert.Equal(Screens, screens.Order());
    }

    private const int PlayerSettingsMax = Doubledeck.Game.Foundation.PlayerSettings.MaxInterfaceSize;

    /// <summary>An upright rectangle in world units, from the probe's "L B R T".</summary>
    private readonly record struct Area(float Left, float Bottom, float Right, float Top)
    {
        private const float Slack = 0.005f;

        public float Width => Right - Left;

        public float Height => Top - Bottom;

        /// <summary>Where a line's letters lie: the middle four fifths of its height, the rest being the font's room above and below.</summary>
        public Area Ink => this with { Bottom = Bottom + (Height / 10f), Top = Top - (Height / 10f) };

        public bool Holds(Area inner) => inner.Left >= Left - Slack && inner.Right <= Right + Slack && inner.Bottom >= Bottom - Slack && inner.Top <= Top + Slack;

        public bool Overlaps(Area other) => MathF.Min(Right, other.Right) - MathF.Max(Left, other.Left) > Slack && MathF.Min(Top, other.Top) - MathF.Max(Bottom, other.Bottom) > Slack;

        public Area Grown(float by) => new(Left - by, Bottom - by, Right + by, Top + by);

        public static Area Parse(string[] fields, int at) => new(LabelFitTests.Parse(fields[at]), LabelFitTests.Parse(fields[at + 1]), LabelFitTests.Parse(fields[at + 2]), LabelFitTests.Parse(fields[at + 3]));

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({Left:0.000}, {Bottom:0.000}, {Right:0.000}, {Top:0.000})");
    }

    /// <summary>One screen as the probe measured it: the window, its texts with where each is drawn and its frame, and its buttons.</summary>
    private sealed record ShownScreen(string Screen, Area View)
    {
        public List<(string Place, string Text, Area At, Area Frame)> Texts { get; } = [];

        public List<(string Name, Area Area)> Buttons { get; } = [];
    }

    /// <summary>The probe's "view", "text" and "button" lines, a screen from each "view" line to the next, every text checked as <see cref="FittingLines"/> does.</summary>
    private static List<ShownScreen> Shown(string output)
    {
        var shown = new List<ShownScreen>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] f = line.Split(' ');
            switch (f[0])
            {
                case "view":
                    shown.Add(new ShownScreen(f[1], Area.Parse(f, 2)));
                    break;
                case "button":
                    shown[^1].Buttons.Add((f[1].Split('/')[1], Area.Parse(f, 3)));
                    break;
                case "text":
                    var (place, text) = FittingLines(line, "text", "at the largest size").Single();
                    int box = Array.IndexOf(f, "box");
                    shown[^1].Texts.Add((place, text, Area.Parse(f, box + 9), Area.Parse(f, box + 14)));
                    break;
            }
        }

        return shown;
    }

    /// <summary>
    /// The probe's lines of that kind ("KIND [VALUE] SCREEN/PARENT/NAME box W drawn W size S floor S at L B R T frame L B R T text TEXT"),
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
            string[] rest = line.Split(' ', at + 20);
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
