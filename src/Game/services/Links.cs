using Doubledeck.Engine;

namespace Doubledeck.Game.Services;

/// <summary>Opens the game's web pages; a page the system could not open is told to the strip that says so, so no click goes unanswered.</summary>
public sealed class Links(World world) : IWorldService<Links>
{
    /// <summary>A page could not be opened (no browser, or an address the game refuses).</summary>
    public event Action? Failed;

    public static Links Create(World world) => new(world);

    /// <summary>Opens the page; false, and <see cref="Failed"/> raised, when it could not be opened.</summary>
    public bool Open(string url)
    {
        if (world.UrlOpener.Open(url))
        {
            return true;
        }

        Failed?.Invoke();
        return false;
    }
}
