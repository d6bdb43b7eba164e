namespace Doubledeck.Game.Services;

/// <summary>The full-window screen the house adverts play on; the screens make it, the adverts only drive it.</summary>
public interface IAdScreen
{
    bool IsPlaying { get; }

    bool PlayingRewarded { get; }

    /// <summary>A rewarded video of the given length; <paramref name="done"/> hears whether it was watched to the end.</summary>
    void PlayRewarded(float seconds, Action<bool> done);

    void PlayInterstitial(float seconds, Action done);
}
