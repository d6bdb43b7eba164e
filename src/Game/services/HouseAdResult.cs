namespace Doubledeck.Game.Services;

/// <summary>How a fallback-network advert ended.</summary>
public enum HouseAdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}
