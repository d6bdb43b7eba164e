/*
 * Tests when adverts are available, what a watched or skipped video pays, how often interstitials
 * come, and the coin balance behind the rewards. ConsentedHost builds a world with consent stored
 * and the shared screens up; the tests then step simulated time past the one-second load before
 * asking for an advert. Outcomes are read from a callback list, the coin balance or the advert
 * panel. Tests that need other pacing or no house adverts pass the folder made by DataWith when
 * the world is built.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Services;

public sealed class AdsTests
{
    /// <summary>
    /// Writes consent into the caller's store, or into a new one, before the world starts. Only the
    /// shared screens are built, so a test that needs the board or the More panel must load the
    /// main scene itself.
    /// </summary>
    private static TestWorld ConsentedHost(IPreferenceStore? prefs = null, string? data = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        var host = TestWorld.Screens(prefs, data);
        host.BuildShared();
        return host;
    }

    [Fact]
    public void A_watched_rewarded_video_reports_true_only_when_its_countdown_runs_out()
    {
        using var host = ConsentedHost();
        // Nothing is available at the start; the primary video needs about a second to load, hence
        // the step of 1.05 seconds.
        Assert.False(World.Current!.Services.Require<AdsManager>().IsVideoAvailable(true));
        host.Host.StepSeconds(1.05f);
        Assert.True(World.Current!.Services.Require<AdsManager>().IsPrimaryRewardedAvailable);

        var results = new List<bool>();
        World.Current!.Services.Require<AdsManager>().ShowVideoAds(true, results.Add);
        Assert.True(World.Current!.Services.Require<AdsManager>().Panel!.PlayingRewarded);
        // The countdown lasts about three seconds: after 2.9 no answer may have come, and after
        // 3.1 there must be exactly one, true.
        host.Host.StepSeconds(2.9f);
        Assert.Empty(results);
        host.Host.StepSeconds(0.2f);
        Assert.Equal([true], results);
        Assert.False(World.Current!.Services.Require<AdsManager>().Panel!.IsPlaying);
        // A shown video is used up, so the primary is unavailable until it has loaded again.
        Assert.False(World.Current!.Services.Require<AdsManager>().IsPrimaryRewardedAvailable);
        host.Host.StepSeconds(1.05f);
        Assert.True(World.Current!.Services.Require<AdsManager>().IsPrimaryRewardedAvailable);
    }

    [Fact]
    public void The_reward_coins_button_adds_its_coins_for_a_watched_video_and_nothing_for_a_skipped_one()
    {
        using var host = ConsentedHost();
        host.Load(GameScenes.Main);
        host.Host.StepSeconds(1.1f);
        GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
        host.Host.Step();
        var button = host.Active(ButtonNames.RewardCoinsButton)!;
        Assert.Equal("+50", button.Find("Reward")!.GetComponent<Label>()!.Text);

        host.Click(ButtonNames.RewardCoinsButton);
        host.Host.StepSeconds(1f);
        host.Click(ButtonNames.SkipAdButton);
        // Four seconds outlast the whole countdown, so a reward paid late in spite of the skip
        // would show up here.
        host.Host.StepSeconds(4f);
        Assert.Equal(0, World.Current!.Services.Get<ResourceManager>().Coins);

        // Gives the primary time to load again; the 3.2 seconds after the click then let the
        // countdown run out with no skip.
        host.Host.StepSeconds(1.1f);
        host.Click(ButtonNames.RewardCoinsButton);
        host.Host.StepSeconds(3.2f);
        Assert.Equal(50, World.Current!.Services.Get<ResourceManager>().Coins);
        Assert.Equal(50, host.World.Prefs.GetInt(StoredKeys.Coins.Name));
    }

    [Fact]
    public void Nothing_loaded_anywhere_answers_false_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = TestWorld.Screens(prefs);
        host.BuildShared();
        var results = new List<bool>();
        // No time has been stepped, so nothing has loaded. Both calls must still answer, and do so
        // before they return, or a caller waiting for the callback would hang.
        World.Current!.Services.Require<AdsManager>().ShowVideoAds(true, results.Add);
        World.Current!.Services.Require<AdsManager>().ShowVideoAds(false, results.Add);
        Assert.Equal([false, false], results);
    }

    [Fact]
    public void Before_consent_only_the_fallback_serves_and_its_skip_pays_nothing()
    {
        using var host = TestWorld.Screens();
        host.BuildShared();
        host.Host.StepSeconds(1.05f);
        // Without consent the primary stays unavailable even after its loading time, so the video
        // shown below comes from the fallback.
        Assert.False(World.Current!.Services.Require<AdsManager>().IsPrimaryRewardedAvailable);
        Assert.True(World.Current!.Services.Require<AdsManager>().IsVideoAvailable(false));
        var results = new List<bool>();
        World.Current!.Services.Require<AdsManager>().ShowVideoAds(true, results.Add);
        host.Click(ButtonNames.SkipAdButton);
        Assert.Equal([false], results);
    }

    /// <summary>
    /// One row is paid in coins, the other by emptying a discard holder. Both final checks run for
    /// each row, so neither reward may leak out of a skip.
    /// </summary>
    [Theory]
    [InlineData(ButtonNames.RewardCoinsButton)]
    [InlineData("DiscardVideoButton0")]
    public void Two_skips_in_a_row_pay_nothing_though_the_second_video_comes_from_the_fallback(string video)
    {
        using var host = ConsentedHost();
        host.Load(GameScenes.Main);
        var holder = GameScreen.Of(World.Current!)!.Levels.PlayManager.Discarder.Holders[0];
        // Filled by hand, because the last check can show an unpaid discard only if there was
        // something to discard.
        holder.ShowFilled(Color.White);
        host.Host.StepSeconds(1.1f);
        // The coins button sits in the More panel, which must be opened first; the discard button
        // is already on the game screen.
        if (video == ButtonNames.RewardCoinsButton)
        {
            GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
            host.Host.Step();
        }

        host.Click(video);
        host.Click(ButtonNames.SkipAdButton);
        host.Host.Step();
        // The primary reloads for a second, so this video is the fallback's.
        Assert.False(World.Current!.Services.Require<AdsManager>().IsPrimaryRewardedAvailable);
        host.Click(video);
        Assert.True(World.Current!.Services.Require<AdsManager>().Panel!.PlayingRewarded);
        host.Click(ButtonNames.SkipAdButton);
        host.Host.StepSeconds(4f);

        Assert.Equal(0, World.Current!.Services.Get<ResourceManager>().Coins);
        Assert.True(holder.IsFilled);
    }

    /// <summary>
    /// The rows cover a drawn range, an advert at the very first game over, and a fixed count. With
    /// a count of 3, three calls pass silently and the fourth shows the advert.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_interstitial_comes_at_the_game_over_after_the_drawn_count(int min, int max)
    {
        // The doubled braces are literal braces in the interpolated string. The range must be in
        // the data folder before the world is built, as the first count is drawn from it.
        string data = DataWith($"\"minAndMaxGameOversBetweenInterstitialAds\": {{ \"x\": {min}, \"y\": {max} }}");
        using var host = ConsentedHost(data: data);
        host.Host.StepSeconds(1.05f);
        // The count is random within the range, so it is read here and the loop follows it.
        int drawn = World.Current!.Services.Require<AdsManager>().AdsPassLeftCount;
        Assert.InRange(drawn, min, max);
        for (int i = 0; i < drawn; i++)
        {
            World.Current!.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
            Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
        }

        World.Current!.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        Assert.True(World.Current!.Services.Require<AdsManager>().IsShowingAd);
        // Showing an advert must also set a new count within the range for the next one.
        Assert.InRange(World.Current!.Services.Require<AdsManager>().AdsPassLeftCount, min, max);
        host.Click(ButtonNames.CloseAdButton);
        Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
    }

    [Fact]
    public void An_interstitial_closes_by_itself_after_its_time()
    {
        string data = DataWith("\"minAndMaxGameOversBetweenInterstitialAds\": { \"x\": 0, \"y\": 0 }");
        using var host = ConsentedHost(data: data);
        host.Host.StepSeconds(1.05f);
        World.Current!.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        Assert.True(World.Current!.Services.Require<AdsManager>().IsShowingAd);
        // No click is made: the interstitial has to end within 2.05 seconds by itself.
        host.Host.StepSeconds(2.05f);
        Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
    }

    [Fact]
    public void With_adverts_off_the_pacing_neither_shows_nor_counts()
    {
        using var host = ConsentedHost();
        host.Host.StepSeconds(1.05f);
        World.Current!.Services.Get<ResourceManager>().EnableAds = false;
        // A count of 0 would bring an advert at the next call, so only the switched-off adverts
        // can hold it back. The stored count must still be 0 afterwards, neither lowered nor drawn
        // anew.
        World.Current!.Services.Require<AdsManager>().AdsPassLeftCount = 0;
        World.Current!.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
        Assert.Equal(0, host.World.Prefs.GetInt(StoredKeys.AdsPassLeftCount.Name, -1));
    }

    [Fact]
    public void Disabled_house_adverts_are_never_available()
    {
        // The range 0 to 0 makes an advert due at once, so its absence can only come from the
        // disabled house adverts and not from the pacing.
        string data = DataWith("\"minAndMaxGameOversBetweenInterstitialAds\": { \"x\": 0, \"y\": 0 }", houseEnabled: false);
        using var host = ConsentedHost(data: data);
        // Eight seconds is far beyond the one-second load, which rules out an advert that is
        // merely late.
        host.Host.StepSeconds(8f);
        Assert.False(World.Current!.Services.Require<AdsManager>().IsVideoAvailable(true));
        Assert.False(World.Current!.Services.Require<AdsManager>().IsInterstitialAvailable());
        World.Current!.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        Assert.False(World.Current!.Services.Require<AdsManager>().IsShowingAd);
    }

    [Fact]
    public void A_fresh_install_has_no_coins_and_adverts_allowed_and_repeating_a_balance_is_silent()
    {
        using var host = TestWorld.Screens();
        Assert.Equal(0, World.Current!.Services.Get<ResourceManager>().Coins);
        Assert.True(World.Current!.Services.Get<ResourceManager>().EnableAds);
        var seen = new List<int>();
        World.Current!.Services.Get<ResourceManager>().CoinsChanged += seen.Add;
        try
        {
            World.Current!.Services.Get<ResourceManager>().Coins = 0;
            World.Current!.Services.Get<ResourceManager>().Coins = 30;
            World.Current!.Services.Get<ResourceManager>().Coins = 30;
        }
        finally
        {
            // Removing works although seen.Add makes a new delegate here, since delegates with the
            // same target and method are equal.
            World.Current!.Services.Get<ResourceManager>().CoinsChanged -= seen.Add;
        }

        // Setting 0 on a balance of 0 and repeating 30 raise no event, so one change is heard out
        // of three assignments.
        Assert.Equal([30], seen);
    }

    /// <summary>A copy of the shipped data folder with one settings entry replaced.</summary>
    internal static string DataWith(string rangeEntry, bool houseEnabled = true)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "data");
        // A new name for each call keeps tests that run at the same time from writing into each
        // other's settings.
        string dir = Path.Combine(Path.GetTempPath(), "doubledeck-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        }

        string path = Path.Combine(dir, "GameSettings.json");
        string text = File.ReadAllText(path);
        // The match covers the key and its value up to the first closing brace, so rangeEntry must
        // bring the key along. It is used as a regex replacement, where a dollar sign has a
        // special meaning.
        text = System.Text.RegularExpressions.Regex.Replace(text, "\"minAndMaxGameOversBetweenInterstitialAds\": \\{[^}]*\\}", rangeEntry);
        if (!houseEnabled)
        {
            // Switches off each entry in the settings written exactly this way, not one chosen by
            // name.
            text = text.Replace("\"enabled\": true", "\"enabled\": false");
        }

        File.WriteAllText(path, text);
        return dir;
    }
}
