using System.Globalization;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The wide window's NEXT CARDS list, drawn by the real window at 1920×1080 in every language: every row's
/// name and chance is drawn at the same size inside its box, so no row is shrunk to fit.
/// </summary>
public sealed class WideColumnTests(ITestOutputHelper output)
{
    public static TheoryData<string> Languages => LabelFitTests.Languages;

    [WindowTheory]
    [MemberData(nameof(Languages))]
    public void Every_next_card_row_is_drawn_at_one_size_inside_its_box(string language)
    {
        var result = WindowProbeRunner.RunOnDisplay([WindowProbeRunner.ProbeDll(),
            "labels", "--width", "1920", "--height", "1080", "--values", "0", "--language", language], "2000x1200");
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Error);
        var rows = Rows(result.Output);
        foreach (string part in new[] { "Kind", "Share" })
        {
            var drawn = rows.Where(r => r.Name.StartsWith(part, StringComparison.Ordinal)).ToList();
            // Four numbers, the star and the bomb.
            Assert.Equal(6, drawn.Count);
            foreach (var row in drawn)
            {
                Assert.True(row.Drawn <= row.Box + 0.5f, $"{language} {row.Name}: \"{row.Text}\" is {row.Drawn} wide in a box of {row.Box}");
                Assert.True(MathF.Abs(row.Size - drawn[0].Size) < 0.05f,
                    $"{language} {row.Name}: \"{row.Text}\" is drawn at {row.Size}, \"{drawn[0].Text}\" at {drawn[0].Size}");
            }
        }
    }

    /// <summary>The probe's "text wide/HelpColumn/NAME box W drawn W size S …" lines: each label's name, box and drawn width, size and text.</summary>
    private static List<(string Name, float Box, float Drawn, float Size, string Text)> Rows(string output)
    {
        var rows = new List<(string, float, float, float, string)>();
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] f = line.Split(' ');
            if (f[0] != "text" || !f[1].StartsWith("wide/HelpColumn/", StringComparison.Ordinal))
            {
                continue;
            }

            int text = Array.IndexOf(f, "text", 1);
            rows.Add((f[1].Split('/')[2], Parse(f[3]), Parse(f[5]), Parse(f[7]), string.Join(' ', f[(text + 1)..])));
        }

        return rows;
    }

    private static float Parse(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
