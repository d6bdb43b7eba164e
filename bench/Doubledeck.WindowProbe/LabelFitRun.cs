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
/// With a language, it also opens the settings, the statistics, the guide, the level-up panel with each
/// of its messages, the consent question and the rating prompt, and prints the same for
/// every label with text on each of those screens ("text" lines), in that language, then the house advert.
/// Each line also gives, in world units, where the text is drawn and the frame it belongs in (its panel's body, or the
/// window), and each screen's buttons ("button" lines) and the window ("view") are given too: at an interface size,
/// that shows what runs out of its frame, over another text, or out of reach. A wide window's side columns are measured with the display ("wide").
/// </summary>
internal static class LabelFitRun
{
    // Panels slide and grow for a moment after they show; measuring waits them out.
    private const int SettleFrames = 24;

    public static int Run(int width, int height, IEnumerable<int> values, TextWriter report, string? language = null, int interfaceSize = 100)
    {
        var log = new Log(Console.Error);
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, SizeGiven = true, Audio = false, RealPointer = false }, log);
        using var drawer = new SceneDrawer(() => host.FontPath);
        foreach (int value in values)
        {
            RunOne(host, drawer, value, log, report, language, interfaceSize);
        }

        return 0;
    }

    private static void RunOne(WindowHost host, SceneDrawer drawer, int number, Log log, TextWriter report, string? language, int interfaceSize)
    {
        string dir = Directory.CreateTempSubdirectory("doubledeck-labels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), string.Create(CultureInfo.InvariantCulture,
                $"{{\"ints\":{{\"ConsentActive\":1,\"Score\":{number},\"BEST_SCORE\":{number},\"Level\":{number},\"ScoreMultiplexer\":{number},\"Coins\":{number},\"SETTINGS_INTERFACE_SIZE\":{interfaceSize}}},\"strings\":{{\"SETTINGS_LANGUAGE\":\"{language ?? ""}\"}}}}"));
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
                    report.WriteLine(Line(drawer, $"label {number.ToString(CultureInfo.InvariantCulture)} {screen}", label!));
                }

                waited = 0;
            }

            SharedUIManager Shared() => session.World.Components.OfType<SharedUIManager>().First();

            // Every label with text under the screen's root, when a language is measured.
            void MeasureAll(string screen, SceneObject root)
            {
                if (language == null)
                {
                    return;
                }

                drawer.Prepare(session.World);
                report.WriteLine($"view {screen} {View(session.World)}");
                foreach (var label in Under<Label>(root))
                {
                    if (label.SceneObject.ActiveInHierarchy && label.Text.Length > 0)
                    {
                        report.WriteLine(Line(drawer, $"text {screen}", label));
                    }
                }

                foreach (var button in Under<Button>(root))
                {
                    if (button.SceneObject.ActiveInHierarchy && button.SceneObject.GetComponent<RectTransform>() is { } rect)
                    {
                        var (min, size) = rect.Rect;
                        report.WriteLine($"button {screen}/{button.SceneObject.Name} at {Corners(min, min + size, button.Transform.WorldMatrix)}");
                    }
                }

                // The next screen is measured once it has settled in turn.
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
                MeasureAll("hud", panel);
                // A window wider than tall also has the side columns beside the board.
                if (session.World.Components.OfType<WideLayout>().FirstOrDefault() is { IsWide: true } wide)
                {
                    MeasureAll("wide", wide.SceneObject);
                }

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
                MeasureAll("more", more);
                GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Hide(false, null);
                if (language != null)
                {
                    GameScreen.Of(World.Current!)!.Ui!.ShowSettings();
                }
                else
                {
                    GameScreen.Of(World.Current!)!.Levels.EndGame();
                }

                return true;
            });
            if (language != null)
            {
                steps.Enqueue(() =>
                {
                    if (!Settled(() => GameScreen.Of(World.Current!)!.Ui!.SettingsPanel is { Showing: true }))
                    {
                        return false;
                    }

                    MeasureAll("settings", GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!.SceneObject);
                    GameScreen.Of(World.Current!)!.Ui!.SettingsPanel!.Hide(false, null);
                    GameScreen.Of(World.Current!)!.Ui!.ShowCode();
                    return true;
                });
                steps.Enqueue(() =>
                {
                    var code = GameScreen.Of(World.Current!)!.Ui!.CodePanel;
                    if (!Settled(() => code is { Showing: true }))
                    {
                        return false;
                    }

                    // The field's line with each thing it may say: empty, a good code's figures, and every refusal.
                    MeasureAll("code", code!.SceneObject);
                    var message = Label(code.SceneObject, "CodeMessage")!;
                    string[] lines =
                    [
                        "SCORE {0} · LEVEL {1} · MOVES {2}", "This code is from a newer version of the game", "This code is of a game on another board",
                        "This code's moves do not play", "This code is damaged: check it letter by letter",
                    ];
                    foreach (string line in lines)
                    {
                        message.Text = Doubledeck.Game.Tr.F(line, FigureText.Number(int.MaxValue), FigureText.Number(int.MaxValue), FigureText.Number(Doubledeck.Game.Model.PlayRecord.MaxMoves));
                        MeasureAll("code", code.SceneObject);
                    }

                    code.Hide(false, null);
                    GameScreen.Of(World.Current!)!.Ui!.ShowStats();
                    return true;
                });
                steps.Enqueue(() =>
                {
                    if (!Settled(() => session.World.Components.OfType<StatsPanel>().Any(p => p.Showing)))
                    {
                        return false;
                    }

                    var stats = session.World.Components.OfType<StatsPanel>().First();
                    MeasureAll("stats", stats.SceneObject);
                    stats.Hide(false, null);
                    GameScreen.Of(World.Current!)!.Ui!.ShowGuide();
                    return true;
                });
                steps.Enqueue(() =>
                {
                    var guide = session.World.Components.OfType<GuideOverlay>().FirstOrDefault();
                    if (!Settled(() => guide is { Showing: true }))
                    {
                        return false;
                    }

                    MeasureAll("guide", guide!.SceneObject);
                    session.World.Components.OfType<LevelUpPanel>().First().Show(false, null);
                    return true;
                });
                steps.Enqueue(() =>
                {
                    var levelUp = session.World.Components.OfType<LevelUpPanel>().First();
                    if (!Settled(() => levelUp.Showing))
                    {
                        return false;
                    }

                    // Each of its messages in turn: the one for any level, and what each unlocking level brings.
                    var messages = new List<string> { UIManager.GenericLevelUpMessage };
                    foreach (var entry in Doubledeck.Game.Board.CardTypeDetails.Of(session.World))
                    {
                        messages.Add(entry.UnlockMessage);
                    }

                    foreach (string message in messages.Where(m => m.Length > 0))
                    {
                        levelUp.Message = Doubledeck.Game.Tr.T(message);
                        MeasureAll("levelup", levelUp.SceneObject);
                    }

                    levelUp.Hide(false, null);
                    Shared().ConsentPanel!.Show(false, null);
                    return true;
                });
                steps.Enqueue(() =>
                {
                    if (!Settled(() => Shared().ConsentPanel!.Showing))
                    {
                        return false;
                    }

                    MeasureAll("consent", Shared().ConsentPanel!.SceneObject);
                    Shared().ConsentPanel!.Hide(false, null);
                    Shared().RatingPopUp!.Show(false, null);
                    return true;
                });
                steps.Enqueue(() =>
                {
                    if (!Settled(() => Shared().RatingPopUp!.Showing))
                    {
                        return false;
                    }

                    MeasureAll("rating", Shared().RatingPopUp!.SceneObject);
                    Shared().RatingPopUp!.Hide(false, null);
                    GameScreen.Of(World.Current!)!.Levels.EndGame();
                    return true;
                });
            }

            steps.Enqueue(() =>
            {
                if (!Settled(() => GameScreen.Of(World.Current!)!.Ui!.GameOverPanel is { Showing: true, Counting: false }))
                {
                    return false;
                }

                var panel = GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!.SceneObject;
                Measure("gameover", Label(panel, "Score"), Label(panel, "Best"));
                MeasureAll("gameover", panel);
                // After a daily or a challenge the button takes its other caption.
                Caption(panel, ButtonNames.RestartButton)!.Text = Doubledeck.Game.Tr.T("BACK TO MY GAME");
                MeasureAll("gameover", panel);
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
                MeasureAll("menu", session.World.Components.OfType<MenuPanel>().First().SceneObject);
                // The strip shows only while saving fails; it is shown here with the longest reason the store gives.
                var notice = session.World.Roots.First(r => r.Name == "SharedUI").Find("SaveNotice")!.Find("Strip")!;
                notice.SetActive(true);
                Label(notice, "Text")!.Text = Doubledeck.Game.Tr.T(SaveNotice.Prefix) + Doubledeck.Game.Tr.T("the save file could not be read nor set aside");
                return true;
            });
            steps.Enqueue(() =>
            {
                if (!Settled(() => true))
                {
                    return false;
                }

                var strip = session.World.Roots.First(r => r.Name == "SharedUI").Find("SaveNotice")!;
                Measure("notice", Label(strip, "Text"));
                foreach (string reason in language != null ? UnsavedReasons : [])
                {
                    Label(strip, "Text")!.Text = Doubledeck.Game.Tr.T(SaveNotice.Prefix) + Doubledeck.Game.Tr.T(reason);
                    MeasureAll("notice", strip);
                }

                strip.Find("Strip")!.SetActive(false);
                if (language != null)
                {
                    var advert = session.World.Components.OfType<HouseAdPanel>().FirstOrDefault() ?? HouseAdPanel.Create(session.World);
                    advert.PlayRewarded(30f, _ => { });
                }

                return true;
            });
            if (language != null)
            {
                steps.Enqueue(() =>
                {
                    var advert = session.World.Components.OfType<HouseAdPanel>().First();
                    if (!Settled(() => advert.IsPlaying))
                    {
                        return false;
                    }

                    MeasureAll("advert", advert.SceneObject);
                    return true;
                });
            }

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
        // One limit for all the steps of a value together: 1,800 frames, or 30 seconds at 60
        // frames a second.
        for (int frames = 0; ; frames++)
        {
            Assert(frames < 60 * 30, "the screens never all showed");
            // A finished step is followed by a first try of the next in the same frame. That try
            // cannot succeed, because Measure has just reset the count, so at most one step ends
            // per frame.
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

    // The reasons the save store gives for not saving, each after the strip's prefix.
    private static readonly string[] UnsavedReasons =
    [
        "the save folder can't be written", "the save is from a newer version of the game", "the career file could not be read nor set aside",
        "the save has grown past 1 MiB", "the save folder was taken away", "the save file could not be read nor set aside",
    ];

    /// <summary>
    /// "KIND SCREEN/PARENT/NAME box W drawn W size S floor S at L B R T frame L B R T text TEXT": the box's width, the text's
    /// drawn width, line height and floor in canvas units, then where the text is drawn and its frame (the window for a
    /// text in no panel), in world units.
    /// </summary>
    private static string Line(SceneDrawer drawer, string head, Label label)
    {
        var (drawn, fontSize) = drawer.DrawnExtent(label);
        var (min, size) = label.Rect!.Rect;
        float left = label.Alignment switch
        {
            TextAlignment.Left => min.X,
            TextAlignment.Right => min.X + size.X - drawn,
            _ => min.X + ((size.X - drawn) / 2f),
        };
        float middle = min.Y + (size.Y / 2f);
        string at = Corners(new(left, middle - (fontSize / 2f)), new(left + drawn, middle + (fontSize / 2f)), label.Transform.WorldMatrix);
        string frame = Frame(label.Transform) is { } body ? Corners(body.Rect.Min, body.Rect.Min + body.Rect.Size, body.Transform.WorldMatrix) : View(label.World);
        return string.Create(CultureInfo.InvariantCulture,
            $"{head}/{label.Transform.Parent?.SceneObject.Name}/{label.SceneObject.Name} box {size.X:0.0} drawn {drawn:0.0} size {fontSize:0.0} floor {label.MinFontSize:0.0} at {at} frame {frame} text {label.Text}");
    }

    /// <summary>The window, in world units: what the camera shows.</summary>
    private static string View(World world)
    {
        var camera = world.MainCamera!;
        var half = camera.ViewSize / 2f;
        var centre = new System.Numerics.Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        return Corners(centre - half, centre + half, System.Numerics.Matrix4x4.Identity);
    }

    /// <summary>The panel body the node lies in: the one its interface size grows, or none for what spans the window.</summary>
    private static RectTransform? Frame(Transform node)
    {
        for (var at = node; at.Parent != null; at = at.Parent)
        {
            if (at.Parent.SceneObject.GetComponent<InterfaceScaler>() != null)
            {
                return at.SceneObject.GetComponent<RectTransform>();
            }
        }

        return null;
    }

    private static string Corners(System.Numerics.Vector2 low, System.Numerics.Vector2 high, in System.Numerics.Matrix4x4 matrix)
    {
        var a = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(low, 0f), matrix);
        var b = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(high, 0f), matrix);
        return string.Create(CultureInfo.InvariantCulture, $"{MathF.Min(a.X, b.X):0.000} {MathF.Min(a.Y, b.Y):0.000} {MathF.Max(a.X, b.X):0.000} {MathF.Max(a.Y, b.Y):0.000}");
    }

    private static IEnumerable<T> Under<T>(SceneObject root)
        where T : Component
    {
        if (root.GetComponent<T>() is { } own)
        {
            yield return own;
        }

        foreach (var child in root.Transform.Children)
        {
            foreach (var found in Under<T>(child.SceneObject))
            {
                yield return found;
            }
        }
    }

    /// <summary>
    /// Gives null both for a missing object and for one without a Label; Measure turns either into
    /// an error.
    /// </summary>
    private static Label? Label(SceneObject root, string name) => root.Find(name)?.GetComponent<Label>();

    private static Label? Caption(SceneObject root, string button) => root.Find(button)?.Find("Caption")?.GetComponent<Label>();

    /// <summary>
    /// Unlike Debug.Assert, this also checks in release builds.
    /// </summary>
    private static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
