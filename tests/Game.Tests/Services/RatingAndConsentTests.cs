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
        Assert.Equal(62, RatingPopUp.NextMinCount(host.World));
        World.Current!.Services.Get<CareerStats>().GamesStarted = 62;
        Assert.False(RatingPopUp.AvailableIn(World.Current!));
        World.Current!.Services.Get<CareerStats>().GamesStarted = 63;
        Assert.True(RatingPopUp.AvailableIn(World.Current!));
    }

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
        World.Current!.Services.Get<CareerStats>().GamesStarted = 10_000;
        Assert.False(RatingPopUp.AvailableIn(World.Current!));
    }

    [Fact]
    public void A_rate_page_that_cannot_open_says_so_and_leaves_the_game_unrated_and_the_prompt_up()
    {
        using var host = TestWorld.Screens();
        host.BuildShared();
        host.World.UrlOpener = new RefusingOpener();
        World.Current!.Services.Get<CareerStats>().GamesStarted = 100;
        var prompt = World.Current!.Services.Require<SharedUIManager>().RatingPopUp!;
        prompt.Show(false, null);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.RateButton);
        host.Host.Step();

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
        host.Load(GameScenes.Splash);
        host.Host.StepSeconds(0.5f);
        host.Click(ButtonNames.PrivacyButton);
        host.Host.Step();
        Assert.Equal("Could not open the link", Toast(host).Text);
    }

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
        Assert.Equal(GameScenes.Splash, host.World.Scenes.ActiveScene);

        host.Click(answer);
        Assert.Equal(stored, prefs.GetInt(StoredKeys.ConsentActive.Name, -1));
        Assert.True(World.Current!.Services.Require<AdsManager>().Initialized);
        Assert.True(host.Host.StepUntil(() => host.World.Scenes.ActiveScene == GameScenes.Main, 3f));
        Assert.True(World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing);
        Assert.True(host.Host.StepUntil(() => !World.Current!.Services.Require<SharedUIManager>().LoadingPanel!.Showing, 2f));
        Assert.False(World.Current!.Services.Require<SharedUIManager>().ConsentPanel!.Showing);
    }

    [Fact]
    public void An_answered_question_is_not_asked_again()
    {
        var prefs = new MemoryPreferenceStore();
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

    private sealed class RefusingOpener : IUrlOpener
    {
        public bool Open(string url) => false;
    }
}
