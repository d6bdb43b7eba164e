namespace Doubledeck.Game.Flow;

/// <summary>A replay that cannot be shown: no such game, or a record that cannot be read. The message says which, in a line.</summary>
public sealed class ReplayUnavailableException(string message) : Exception(message);
