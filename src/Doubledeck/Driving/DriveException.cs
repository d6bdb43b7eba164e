namespace Doubledeck.Driving;

/// <summary>An action the pointer driver could not carry out (its target never appeared, or the game refused it).</summary>
public sealed class DriveException(string message) : Exception(message);
