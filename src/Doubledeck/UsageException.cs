namespace Doubledeck;

/// <summary>A command line or script that cannot be carried out; the program exits with status 2.</summary>
public sealed class UsageException(string message) : Exception(message);
