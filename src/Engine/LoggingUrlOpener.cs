/*
 * Checks each address against UrlPolicy, then records and logs it without launching anything.
 */
namespace Doubledeck.Engine;

/// <summary>The headless opener: it only logs the address.</summary>
public sealed class LoggingUrlOpener(Log log) : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        // A refused address returns false and never enters Opened.
        if (!UrlPolicy.IsAllowed(url))
        {
            log.Warn($"refused to open the address '{url}'");
            return false;
        }

        Opened.Add(url);
        log.Info($"open url {url}");
        return true;
    }
}
