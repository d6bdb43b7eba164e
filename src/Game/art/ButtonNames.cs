using System.Globalization;

namespace Doubledeck.Game.Art;

/// <summary>The scene object names of the buttons that scripts, bots, keys and tests find by name; scripts write them as text.</summary>
public static class ButtonNames
{
    private const string DiscardVideoPrefix = "DiscardVideoButton";

    // Shared panels: the consent question and the rating prompt.
    public const string ConsentYes = "ConsentYes";
    public const string ConsentNo = "ConsentNo";
    public const string PrivacyButton = "PrivacyButton";
    public const string RateButton = "RateButton";
    public const string LaterButton = "LaterButton";

    // The menu.
    public const string PlayButton = "PlayButton";
    public const string DailyButton = "DailyButton";
    public const string EnterCodeButton = "EnterCodeButton";
    public const string PasteButton = "PasteButton";
    public const string WatchButton = "WatchButton";
    public const string PlayDealButton = "PlayDealButton";
    public const string ShareButton = "ShareButton";
    public const string StatsShareButton = "StatsShareButton";
    public const string PastDailyButton = "PastDailyButton";
    public const string PastDailyEarlierButton = "PastDailyEarlierButton";
    public const string PastDailyLaterButton = "PastDailyLaterButton";

    // The game screen and its more, level-up and game-over panels.
    public const string MoreButton = "MoreButton";
    public const string HomeButton = "HomeButton";
    public const string RestartButton = "RestartButton";
    public const string SoundButton = "SoundButton";
    public const string RewardCoinsButton = "RewardCoinsButton";
    public const string FavoriteButton = "FavoriteButton";
    public const string CloseButton = "CloseButton";
    public const string BombVideoButton = "BombVideoButton";
    public const string StatsButton = "StatsButton";
    public const string HintButton = "HintButton";
    public const string UndoButton = "UndoButton";
    public const string SettingsButton = "SettingsButton";
    public const string LanguageSwitch = "LanguageSwitch";
    public const string HowToPlayButton = "HowToPlayButton";
    public const string GuideNextButton = "GuideNextButton";
    public const string GuideSkipButton = "GuideSkipButton";
    public const string VolumeDownButton = "VolumeDownButton";
    public const string VolumeUpButton = "VolumeUpButton";
    public const string SoundSwitch = "SoundSwitch";
    public const string MotionSwitch = "MotionSwitch";
    public const string PaletteSwitch = "PaletteSwitch";
    public const string SizeDownButton = "SizeDownButton";
    public const string SizeUpButton = "SizeUpButton";
    public const string FullscreenSwitch = "FullscreenSwitch";

    // The house adverts.
    public const string SkipAdButton = "SkipAdButton";
    public const string CloseAdButton = "CloseAdButton";

    /// <summary>The video button over the discard holder at <paramref name="holder"/>, counted from 0.</summary>
    public static string DiscardVideoButton(int holder) => DiscardVideoPrefix + holder.ToString(CultureInfo.InvariantCulture);
}
