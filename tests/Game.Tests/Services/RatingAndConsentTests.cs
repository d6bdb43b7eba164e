/*
 * Tests the rating prompt, the links that lead out of the game and the consent question at the
 * first start. Rating tests set the number of games started and ask RatingPopUp whether it is due;
 * link tests click a button and read either the recorded addresses or the toast shown after
 * RefusingOpener turns the link down. Consent tests load the splash scene and follow it to the
 * main scene. Buttons, Bounds and Meet serve the check that the toast leaves a panel's buttons
 * uncovered.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Services;

public sealed class RatingAndConsentTests
{
    /// <summary>
    /// The count must be greater than the threshold, not equal to it: 5 games are not enough and 6
    /// are.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(40, true)]
    public void A_fresh_install_offers_the_prompt_only_after_five_games(int games, bool available)
    {
        using var host = TestWorld.Screens();
        World.Current!.Services.Get<CareerStats>().GamesStarted = games;
        Assert.Equal(available, RatingPopUp.AvailableIn(World.Current!));
    }

    [Fact]
    public void Later_moves_the_prompt_fifty_games_on()
    {
        using var host = TestWorld.Screens();
        host.BuildShared();
        World.Current!.Services.Get<CareerStats>().GamesStarted = 12;
        World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Show(false, null);
        host.Click(ButtonNames.LaterButton);
        host.Host.StepSeconds(0.5f);
        Assert.False(World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Showing);
        // Later adds fifty to the games started at that moment, 12 + 50 = 62. The comparison is
        // strict, so the prompt is still held back at 62 and returns at 63.
        Assert.Equal(62, RatingPopUp.NextMinCount(host.World));
        World.Current!.Services.Get<CareerStats>().GamesStarted = 62;
        Assert.False(RatingPopUp.AvailableIn(World.Current!));
        World.Current!.Services.Get<CareerStats>().GamesStarted = 63;
        Assert.True(RatingPopUp.AvailableIn(World.Current!));
    }

    /// <summary>
    /// Linux and Windows share a web page, while iOS and Android each open a link of their own
    /// store.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Linux, "https://doubledeck.org/")]
    [InlineData(RuntimePlatform.Windows, "https://doubledeck.org/")]
    [InlineData(RuntimePlatform.IOS, "https://apps.apple.com/app/id1460000000")]
    [InlineData(RuntimePlatform.Android, "market://details?id=games.doubledeck.test")]
    public void Rate_opens_the_store_page_and_ends_the_prompting(RuntimePlatform platform, string url)
    {
        using var host = TestWorld.Screens(platform: platform);
        host.BuildShared();
        World.Current!.Services.Get<CareerStats>().GamesStarted = 100;
        World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Show(false, null);
        host.Click(ButtonNames.RateButton);
        Assert.Equal([url], host.Urls.Opened);
        Assert.True(RatingButton.IsRated(host.World));
        Assert.False(RatingPopUp.AvailableIn(World.Current!));
        // A count far beyond the threshold shows that the rated mark, not the count, now keeps the
        // prompt away.
        World.Current!.Services.Get<CareerStats>().GamesStarted = 10_000;
        Assert.False(RatingPopUp.AvailableIn(World.Current!));
    }

    [Fact]
    public void A_rate_page_that_cannot_open_says_so_and_leaves_the_game_unrated_and_the_prompt_up()
    {
        using var host = TestWorld.Screens();
        host.BuildShared();
        // Replaced after the shared screens are built, so the test relies on the opener being
        // taken from the world at the time of the click.
        host.World.UrlOpener = new RefusingOpener();
        World.Current!.Services.Get<CareerStats>().GamesStarted = 100;
        var prompt = World.Current!.Services.Require<SharedUIManager>().RatingPopUp!;
        prompt.Show(false, null);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.RateButton);
        host.Host.Step();

        // A refused link must not count as a rating; otherwise the player would never be asked
        // again without having seen the page.
        Assert.False(RatingButton.IsRated(host.World));
        Assert.True(prompt.Showing);
        Assert.True(RatingPopUp.AvailableIn(World.Current!));
        Assert.Equal("Could not open the link", Toast(host).Text);
        Assert.Contains(ArtNames.RefuseClip, host.Sounds.Names);
    }

    [Fact]
    public void A_privacy_page_that_cannot_open_says_so()
    {
        using var host = TestWorld.Screens();
        host.World.UrlOpener = new RefusingOpener();
        // No consent answer is stored, so the splash scene puts up the consent panel, which holds
        // the privacy button.
        host.Load(GameScenes.Splash);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.PrivacyButton);
        host.Host.Step();
        Assert.Equal("Could not open the link", Toast(host).Text);
    }

    // The line answers a press on the panel still up, so it must leave that panel's buttons in sight.
    [Theory]
    [InlineData("MorePanel", ButtonNames.FavoriteButton, 100)]
    [InlineData("MorePanel", ButtonNames.FavoriteButton, 150)]
    [InlineData("ConsentPanel", ButtonNames.PrivacyButton, 100)]
    [InlineData("RatingPopUp", ButtonNames.RateButton, 100)]
    public void A_link_that_cannot_open_says_so_clear_of_the_buttons_of_its_panel(string panelName, string link, int interfaceSize)
    {
        var prefs = new MemoryPreferenceStore();
        // The consent panel appears only while no answer is stored, so its row leaves the key
        // unset. The other rows store one to keep that panel out of the way.
        if (panelName != "ConsentPanel")
        {
            prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        }

        using var host = TestWorld.Screens(prefs);
        host.World.UrlOpener = new RefusingOpener();
        // Set before the scene loads, so the panel and the toast are measured at this size.
        host.World.Services.Get<PlayerSettings>().InterfaceSize = interfaceSize;
        if (panelName == "ConsentPanel")
        {
            host.Load(GameScenes.Splash);
        }
        else
        {
            host.Load(GameScenes.Main);
            host.Host.StepSeconds(1f);
            if (panelName == "MorePanel")
            {
                host.Click(ButtonNames.MoreButton);
            }
            else
            {
                World.Current!.Services.Get<CareerStats>().GamesStarted = 100;
                World.Current!.Services.Require<SharedUIManager>().RatingPopUp!.Show(false, null);
            }
        }

        host.Host.StepSeconds(1f);
        host.Click(link);
        // Lets the toast come up before its strip is measured.
        host.Host.Step(2);

        var toast = Toast(host);
        Assert.Equal("Could not open the link", toast.Text);
        var panel = host.Active(panelName) ?? throw new InvalidOperationException($"{panelName} is not up");
        var strip = Bounds(toast.SceneObject.Find("Strip")!.GetComponent<RectTransform>()!);
        var buttons = Buttons(panel).ToList();
        // Assert.All passes on an empty list, so without this line a panel with no buttons found
        // would count as a success.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, button => Assert.False(Meet(strip, Bounds(button.GetComponent<RectTransform>()!)), $"the line covers {button.SceneObject.Name}"));
    }

    /// <summary>
    /// Gives the active buttons below root, depth first; root itself is not looked at. A hidden
    /// child is skipped with its whole subtree, because a button out of sight cannot be covered.
    /// </summary>
    private static IEnumerable<Button> Buttons(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (child.SceneObject.GetComponent<Button>() is { } button)
            {
                yield return button;
            }

            foreach (var deeper in Buttons(child.SceneObject))
            {
                yield return deeper;
            }
        }
    }

    /// <summary>
    /// Takes corners 0 and 2 as opposite ends of an unrotated rectangle. Min and Max keep the box
    /// in order whichever of the two corners is the lower.
    /// </summary>
    private static (float MinX, float MinY, float MaxX, float MaxY) Bounds(RectTransform rect)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// Two boxes meet when they overlap on both axes. The comparisons are strict, so boxes that
    /// only share an edge, such as 0 to 10 and 10 to 20, do not meet.
    /// </summary>
    private static bool Meet((float MinX, float MinY, float MaxX, float MaxY) a, (float MinX, float MinY, float MaxX, float MaxY) b) =>
        a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    /// <summary>
    /// Searches by name from the shared root and not through Active, so it also finds the toast
    /// while it is hidden. The shared screens must have been built.
    /// </summary>
    private static ScreenShotToast Toast(TestWorld host) => host.World.Roots.First(r => r.Name == "SharedUI").Find("ScreenShotToast")!.GetComponent<ScreenShotToast>()!;

    [Theory]
    [InlineData(ButtonNames.ConsentYes, 1)]
    [InlineData(ButtonNames.ConsentNo, 0)]
    public void The_first_start_asks_for_consent_stores_the_answer_and_goes_on_to_the_game(string answer, int stored)
    {
        var prefs = new MemoryPreferenceStore();
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Splash);
        Assert.True(World.Current!.Services.Require<SharedUIManager>().ConsentPanel!.Showing);
        Assert.NotNull(host.Active(ButtonNames.PrivacyButton));
        host.Host.StepSeconds(0.5f);
        // Half a second without an answer must not move the game on from the splash scene.
        Assert.Equal(GameScenes.Splash, host.World.Scenes.ActiveScene);

        host.Click(answer);
        // The fallback of -1 tells a stored No, which is 0, from an answer that was never written.
        Assert.Equal(stored, prefs.GetInt(StoredKeys.ConsentActive.Name, -1));
        // Either answer starts the adverts service; a No does not leave it waiting.
        Assert.True(World.Current!.Services.Require<AdsManager>().Initialized);
        // The loading panel must still cover the screen when the main scene becomes active, and
        // then go within two seconds. StepUntil gives false when the time runs out, which fails
        // the test.
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Main, 3f));
        Assert.True(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.True(host.Host.StepUntil(() => !World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing, 2f));
        Assert.False(World.Current!.Services.Require<SharedUIManager>().ConsentPanel!.Showing);
    }

    [Fact]
    public void An_answered_question_is_not_asked_again()
    {
        var prefs = new MemoryPreferenceStore();
        // A stored 0 is a refusal, yet still an answer: only a missing value may bring the
        // question back.
        prefs.SetInt(StoredKeys.ConsentActive.Name, 0);
        using var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Splash);
        Assert.False(World.Current!.Services.Require<SharedUIManager>().ConsentPanel!.Showing);
        Assert.True(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Main, 3f));
    }

    [Fact]
    public void The_privacy_button_opens_the_configured_address()
    {
        using var host = TestWorld.Screens();
        host.Load(GameScenes.Splash);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.PrivacyButton);
        Assert.Equal(["https://doubledeck.org/privacy"], host.Urls.Opened);
    }

    /// <summary>
    /// Turns down each link by returning false without throwing, which is the outcome the screens
    /// have to report to the player.
    /// </summary>
    private sealed class RefusingOpener : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
