namespace Doubledeck.Engine;

/// <summary>Opens an address in the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Returns false when the address was refused or the handler could not be started.</summary>
    bool Open(string url);
}
