using System.Collections;
using System.Globalization;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;

namespace Doubledeck.WindowProbe;

/// <summary>
/// The real game in its window with score, best, level, multiplier and coins set to the given
/// values: it walks through the in-game display, the more panel, the game-over panel and the menu,
/// and prints for each number's label, and the narrow buttons' captions, the width of its box and of the text as drawn.
/// </summary>
internal static class LabelFitRun
{
    // Panels slide and grow for a moment after they show; measuring waits them out.
    private const int SettleFrames = 24;

    public static int Run(int width, int height, IEnumerable<int> values, TextWriter report)
    {
        var log = new Log(Console.Error);
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, SizeGiven = true, Audio = false, RealPointer = false }, log);
        using var drawer = new SceneDrawer(() => host.FontPath);
        foreach (int value in values)
        {
            RunOne(host, drawer, value, log, report);
        }

        return 0;
    }

    private static void RunOne(WindowHost host, SceneDrawer drawer, int number, Log log, TextWriter report)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-labels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), string.Create(CultureInfo.InvariantCulture,
                $"{{\"ints\":{{\"ConsentActive\":1,\"Score\":{number},\"BEST_SCORE\":{number},\"Level\":{number},\"ScoreMultiplexer\":{number},\"Coins\":{number}}},\"strings\":{{}}}}"));
            using var session = new GameSession(CommandLine.Parse(["--data-dir", dir, "--seed", "1"]), audio: null, urlOpener: null, log);
            session.Start();
            var steps = new Queue<Func<bool>>();
            int waited = 0;
            bool Settled(Func<bool> ready) => ready() && ++waited >= SettleFrames;
            void Measure(string screen, params Label?[] labels)
            {
                drawer.Prepare(session.World);
                foreach (var label in labels)
                {
                    Assert(label != null, $"{screen}: a label is missing");
                    var (drawn, fontSize) = drawer.DrawnExtent(label!);
                    report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"label {number} {screen}/{label!.Transform.Parent?.SceneObject.Name}/{label.SceneObject.Name} box {label.Rect!.Rect.Size.X:0.0} drawn {drawn:0.0} size {fontSize:0.0} floor {label.MinFontSize:0.0} text {label.Text}"));
                }

                waited = 0;
            }

            steps.Enqueue(() =>
            {
                if (!Settled(() => GameScreen.Of(World.Current!)?.Ui?.GamePlayPanel is { Showing: true }))
                {
                    return false;
                }

                var panel = GameScreen.Of(World.Current!)!.Ui!.GamePlayPanel!.SceneObject;
                var bar = panel.Find("LevelBar")!;
                Measure("hud", Label(panel, "Score"), Label(panel, "BestScore"), Label(bar.Find("StartLevel")!, "Number"),
                    Label(bar.Find("EndLevel")!, "Number"), Label(panel.Find("ScoreMultiplier")!, "Text"));
                GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
                return true;
            });
            steps.Enqueue(() =>
            {
                if (!Settled(() => GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Showing))
                {
                    return false;
                }

                var more = GameScreen.Of(World.Current!)!.Ui!.MorePanel!.SceneObject;
                Measure("more", Label(more, "CoinBalance"), Caption(more, ButtonNames.SettingsButton), Caption(more, ButtonNames.HowToPlayButton));
                GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Hide(false, null);
                GameScreen.Of(World.Current!)!.Levels.EndGame();
                return true;
            });
            steps.Enqueue(() =>
            {
                if (!Settled(() => GameScreen.Of(World.Current!)!.Ui!.GameOverPanel is { Showing: true, Counting: false }))
                {
                    return false;
                }

                var panel = GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!.SceneObject;
                Measure("gameover", Label(panel, "Score"), Label(panel, "Best"));
                session.World.Scenes.Load(GameScenes.Menu);
                return true;
            });
            steps.Enqueue(() =>
            {
                if (!Settled(() => session.World.Components.OfType<MenuPanel>().Any(m => m.Showing)))
                {
                    return false;
                }

                Measure("menu", Label(session.World.Components.OfType<MenuPanel>().First().SceneObject, "BestScore"));
                // The strip shows only while saving fails; it is shown here with the longest reason the store gives.
                var notice = session.World.Roots.First(r => r.Name == "SharedUI").Find("SaveNotice")!.Find("Strip")!;
                notice.SetActive(true);
                Label(notice, "Text")!.Text = SaveNotice.Prefix + "the save file could not be read nor set aside";
                return true;
            });
            steps.Enqueue(() =>
            {
                if (!Settled(() => true))
                {
                    return false;
                }

                Measure("notice", Label(session.World.Roots.First(r => r.Name == "SharedUI").Find("SaveNotice")!, "Text"));
                return true;
            });

            new FrameLoop(session.World, host) { Driver = Measuring(steps) }.Run();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Takes each step as soon as its screen shows, one frame apart, and ends with the last.</summary>
    private static IEnumerator Measuring(Queue<Func<bool>> steps)
    {
        for (int frames = 0; ; frames++)
        {
            Assert(frames < 60 * 30, "the screens never all showed");
            while (steps.Count > 0 && steps.Peek()())
            {
                steps.Dequeue();
            }

            if (steps.Count == 0)
            {
                yield break;
            }

            yield return null;
        }
    }

    private static Label? Label(SceneObject root, string name) => root.Find(name)?.GetComponent<Label>();

    private static Label? Caption(SceneObject root, string button) => root.Find(button)?.Find("Caption")?.GetComponent<Label>();

    private static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
