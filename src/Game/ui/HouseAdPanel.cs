/*
 * Runs a countdown window for two kinds of advert and tells the caller when it ends. Create builds
 * the window once, hidden; PlayRewarded and PlayInterstitial each store their own callback, clear
 * the other's and go through Open, so a stored rewarded callback is what marks a run as rewarded.
 * The bar keeps the time: RefreshCountdown turns what is left of it into the label's figure, and
 * its TimeOut event, like both buttons, leads to Finish. Finish hides the window and reports, with
 * true only when the bar ran out on a rewarded run.
 */
using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The full-window house advert. A rewarded "video" counts down and reports the reward when the
/// countdown runs out, or closes without one from its skip button; an interstitial stays for its
/// time or until its close button.
/// </summary>
public sealed class HouseAdPanel : Component, IAdScreen
{
    private SceneObject? _window;
    private TimeOutProgressBar? _bar;
    private Label? _countdownTxt;
    private Label? _titleTxt;
    private Button? _skipBtn;
    private Button? _closeBtn;
    private Action<bool>? _rewardedDone;
    private Action? _interstitialDone;
    /// <summary>
    /// The figure now in the label, kept so that unchanged seconds build no text; -1 means none has
    /// been written for this run.
    /// </summary>
    private int _shownSeconds = -1;

    public bool IsPlaying => _window != null && _window.ActiveSelf;

    public bool PlayingRewarded => IsPlaying && _rewardedDone != null;

    /// <summary>Builds the panel on its own canvas above every screen; it lives for the whole run.</summary>
    public static HouseAdPanel Create(World world)
    {
        var canvas = UiKit.MakeCanvas(world, "HouseAds", 100);
        var root = canvas.SceneObject;
        root.SurvivesSceneLoads = true;
        var panel = root.AddComponent<HouseAdPanel>();
        panel.Build(root);
        return panel;
    }

    private void Build(SceneObject root)
    {
        var window = UiKit.Fill("AdWindow", root).SceneObject;
        var backdrop = window.AddComponent<Image>();
        backdrop.Color = UiPalette.Navy;
        window.AddComponent<FocusScope>();
        _titleTxt = UiKit.Text("AdTitle", window, "", 30f, UiPalette.MutedText, UiKit.Top, new Vector2(500f, 50f), new Vector2(0f, -70f));

        // The card stands clear of the countdown below it, so the label never sits on the card's edge.
        var card = UiKit.Node("AdCard", window, UiKit.Centre, new Vector2(440f, 480f), new Vector2(0f, 70f));
        UiKit.AddImage(card.SceneObject, ArtNames.Panel, UiPalette.PanelBody, rounded: true);
        UiKit.Picture("Art", card.SceneObject, ArtNames.IconStar, UiPalette.Gold, UiKit.Centre, new Vector2(170f, 170f), new Vector2(0f, 95f));
        UiKit.Text("Headline", card.SceneObject, "DOUBLEDECK", 54f, UiPalette.Text, UiKit.Centre, new Vector2(420f, 70f), new Vector2(0f, -45f));
        UiKit.Text("Tagline", card.SceneObject, Tr.T("Merge your way to 2048"), 28f, UiPalette.MutedText, UiKit.Centre, new Vector2(420f, 44f), new Vector2(0f, -105f));
        UiKit.Text("Tagline2", card.SceneObject, Tr.T("A new best is one move away"), 26f, UiPalette.Orange, UiKit.Centre, new Vector2(420f, 40f), new Vector2(0f, -155f));

        var barBack = UiKit.Pill("BarBack", window, ArtNames.BarBack, UiPalette.PanelInset, UiKit.Bottom, new Vector2(400f, 22f), new Vector2(0f, 225f));
        var fill = UiKit.Pill("BarFill", barBack.SceneObject, ArtNames.BarFill, UiPalette.Orange, UiKit.Centre, new Vector2(400f, 22f), Vector2.Zero);
        _bar = barBack.SceneObject.AddComponent<TimeOutProgressBar>();
        // The 1 only holds until Open sets the length of the run.
        _bar.Configure(fill, 1f);
        _bar.TimeOut += BarOnTimeOut;
        _countdownTxt = UiKit.Text("Countdown", window, "", 30f, UiPalette.Text, UiKit.Bottom, new Vector2(400f, 44f), new Vector2(0f, 268f));

        _skipBtn = UiKit.MakeButton(ButtonNames.SkipAdButton, window, Tr.T("SKIP"), null, UiPalette.PanelInset, UiKit.Bottom, new Vector2(240f, 80f), new Vector2(0f, 130f));
        _skipBtn.Click += OnClickSkip;
        _closeBtn = UiKit.MakeButton(ButtonNames.CloseAdButton, window, "", ArtNames.IconClose, UiPalette.Red, UiKit.TopRight, new Vector2(80f, 80f), new Vector2(-60f, -60f));
        _closeBtn.Click += OnClickClose;
        // Only the window is hidden, not the root this component sits on; IsPlaying reads the
        // window's own active flag.
        window.SetActive(false);
        _window = window;
    }

    public void PlayRewarded(float seconds, Action<bool> done)
    {
        _rewardedDone = done;
        _interstitialDone = null;
        Open(Tr.T("REWARDED VIDEO"), seconds, rewarded: true);
    }

    public void PlayInterstitial(float seconds, Action done)
    {
        _interstitialDone = done;
        _rewardedDone = null;
        Open(Tr.T("ADVERTISEMENT"), seconds, rewarded: false);
    }

    private void Open(string title, float seconds, bool rewarded)
    {
        if (_window == null || _bar == null)
        {
            return;
        }

        _titleTxt!.Text = title;
        _skipBtn!.SceneObject.SetActive(rewarded);
        _closeBtn!.SceneObject.SetActive(!rewarded);
        // A zero or negative length becomes 0.01, so the bar is given a length above zero; 5 stays
        // 5.
        _bar.MaxTimeOut = MathF.Max(seconds, 0.01f);
        _bar.SceneObject.SetActive(true);
        // Forgets the last run's figure: a run starting on the same number may need the other
        // wording, "Closes in 5" after "Reward in 5".
        _shownSeconds = -1;
        _window.SetActive(true);
        // Comes after the window is shown, because the refresh does nothing while IsPlaying is
        // false.
        RefreshCountdown();
    }

    protected override void Update() => RefreshCountdown();

    // The label changes once a second, so its text is made only then.
    private void RefreshCountdown()
    {
        if (!IsPlaying || _bar == null || _countdownTxt == null)
        {
            return;
        }

        // The bar runs on while the figure stands for a second.
        World.KeepAwake();

        // Rounds up, so 4.2 left reads 5 and 0 appears only at the very end; the small amount
        // taken off first keeps a float error such as 5.00005 from reading 6.
        int seconds = (int)MathF.Ceiling(_bar.CurrentTimeOut - 1e-4f);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        string figure = seconds.ToString(CultureInfo.InvariantCulture);
        _countdownTxt.Text = _rewardedDone != null ? Tr.F("Reward in {0}", figure) : Tr.F("Closes in {0}", figure);
    }

    /// <summary>
    /// An interstitial passes false here, which nobody receives, since its callback takes no
    /// argument.
    /// </summary>
    private void BarOnTimeOut(TimeOutProgressBar bar) => Finish(_rewardedDone != null);

    private void OnClickSkip() => Finish(false);

    private void OnClickClose() => Finish(false);

    /// <summary>
    /// The callbacks are copied and cleared and the window hidden before either is called, so one
    /// that starts another advert from inside keeps its new callback and open window. A second call
    /// with nothing stored reports nothing.
    /// </summary>
    private void Finish(bool watched)
    {
        var rewarded = _rewardedDone;
        var interstitial = _interstitialDone;
        _rewardedDone = null;
        _interstitialDone = null;
        _window?.SetActive(false);
        rewarded?.Invoke(watched);
        interstitial?.Invoke();
    }
}
