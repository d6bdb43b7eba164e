/*
 * Each frame the button asks AdsManager whether a video is ready and enables or greys itself to
 * match. A click starts the video, and coins are added only in the callback, when it reports that
 * the video was watched.
 */
using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Model;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Turns a watched rewarded video into coins; usable only while a video is available.</summary>
public sealed class RewardCoinsButton : Component
{
    private int _rewardCoins = 50;
    private Label? _coinsTxt;
    private Button? _button;

    public int RewardCoins => _rewardCoins;

    public void Configure(int rewardCoins, Label? coinsTxt)
    {
        _rewardCoins = rewardCoins;
        _coinsTxt = coinsTxt;
    }

    /// <summary>
    /// The label's text is written only here, so Configure has to run earlier for its amount to
    /// show.
    /// </summary>
    protected override void OnCreated()
    {
        if (_coinsTxt != null)
        {
            _coinsTxt.Text = "+" + _rewardCoins.ToString(CultureInfo.InvariantCulture);
        }

        _button = GetComponent<Button>();
        if (_button != null)
        {
            _button.Click += OnClickButton;
        }
    }

    protected override void OnDestroyed()
    {
        if (_button != null)
        {
            _button.Click -= OnClickButton;
        }
    }

    protected override void Update()
    {
        if (_button != null)
        {
            _button.Interactable = World.Services.Require<AdsManager>().IsVideoAvailable(true);
        }
    }

    public void OnClickButton()
    {
        // Availability can change after the last Update, so the click asks again.
        if (!World.Services.Require<AdsManager>().IsVideoAvailable(true))
        {
            return;
        }

        World.Services.Require<AdsManager>().ShowVideoAds(true, watched =>
        {
            if (watched)
            {
                var resources = World.Services.Get<ResourceManager>();
                // The amount is read when the callback runs, and Saturating.Add stops a large
                // balance from wrapping to a negative one.
                resources.Coins = Saturating.Add(resources.Coins, _rewardCoins);
            }
        });
    }
}
