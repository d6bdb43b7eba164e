using Microsoft.CodeAnalysis;

namespace Game.Tests.Architecture;

/// <summary>One name in a file of the game, in <see cref="Folder"/>, and the declaration it binds to.</summary>
public sealed record BoundName(string File, string Folder, ISymbol Symbol, string Place)
{
    public override string ToString() => $"{Place}: {Symbol.ToDisplayString()}";
}
