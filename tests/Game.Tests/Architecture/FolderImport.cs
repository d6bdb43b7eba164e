namespace Game.Tests.Architecture;

/// <summary>One name in folder <see cref="From"/> that binds to a declaration in folder <see cref="To"/>.</summary>
public sealed record FolderImport(string From, string To, string Symbol, string Place)
{
    public override string ToString() => $"{Place}: {From} uses {To} ({Symbol})";
}
