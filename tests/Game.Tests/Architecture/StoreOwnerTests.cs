using Microsoft.CodeAnalysis;

namespace Game.Tests.Architecture;

/// <summary>
/// The board on screen, the play and the panels keep no stored value of their own: in board/ and flow/
/// only the saver and the career read or write the store, so a move reaches the file by one road, and
/// no ui file names it at all: a panel is given the figures it shows.
/// </summary>
public sealed class StoreOwnerTests
{
    private static readonly string[] Owners = ["flow/BoardSaver.cs", "flow/CareerRecorder.cs", "flow/CareerStats.cs"];

    private static readonly string[] Guarded = ["board", "flow", "ui"];

    /// <summary>The game's ways into the store: its keys, their kinds and the typed reads and writes over them.</summary>
    private static readonly string[] StoreTypes = ["StoredKeys", "StoredKey", "StoredInt", "StoredText", "StoredPreferences", "StoredEntries"];

    public static TheoryData<string, string, bool> PlantedNames => new()
    {
        // The world's store, reached as a property and kept in a local.
        { "flow", "static class Planted { static int P(Doubledeck.Engine.World w) { var s = w.Prefs; return s.GetInt(\"Score\", 0); } }", true },
        // A key of the table, named only to read its name.
        { "board", "static class Planted { static string P => Doubledeck.Game.Foundation.StoredKeys.Score.Name; }", true },
        // A typed read through the extension methods, with a using line.
        { "flow", "using Doubledeck.Game.Foundation; static class Planted { static bool P(Doubledeck.Engine.World w) => w.Prefs.GetBool(StoredKeys.IsSoundEnable); }", true },
        // A store handed in, of the engine's own kind.
        { "board", "static class Planted { static void P(Doubledeck.Engine.MemoryPreferenceStore s) => s.DeleteKey(\"x\"); }", true },
        // The sound switch and the career are run-long services: using them is not using the store.
        { "board", "static class Planted { static bool P(Doubledeck.Engine.World w) => w.Services.Get<Doubledeck.Game.Foundation.AudioManager>().IsSoundEnable; }", false },
        { "flow", "static class Planted { static int P(Doubledeck.Engine.World w) => w.Services.Get<Doubledeck.Game.Flow.CareerStats>().BestScore; }", false },
        // A panel reading a figure straight from the store.
        { "ui", "static class Planted { static int P(Doubledeck.Engine.World w) => w.Prefs.GetInt(\"Coins\", 0); }", true },
        // A panel given the figure by the service that owns it.
        { "ui", "static class Planted { static bool P(Doubledeck.Engine.World w) => w.Services.Get<Doubledeck.Game.Foundation.PlayerMarks>().Rated; }", false },
        // Outside board/, flow/ and ui/ the store is open.
        { "services", "static class Planted { static int P(Doubledeck.Engine.World w) => w.Prefs.GetInt(\"Coins\", 0); }", false },
    };

    [Fact]
    public void InBoardAndFlowOnlyTheSaverAndTheCareerNameTheStoreAndNoUiFileDoes()
    {
        var named = FolderImports.Game.Names()
            .Where(n => Guarded.Contains(n.Folder) && !Owners.Contains(n.File.Replace('\\', '/')) && NamesTheStore(n.Symbol))
            .Select(n => n.ToString())
            .Distinct()
            .ToList();

        Assert.True(named.Count == 0, "the store named outside the saver and the career:\n" + string.Join("\n", named));
    }

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void TheStoreIsFoundHoweverItIsNamed(string folder, string code, bool names)
    {
        bool found = FolderImports.Game.PlantedNames(folder, code).Any(n => Guarded.Contains(n.Folder) && NamesTheStore(n.Symbol));

        Assert.Equal(names, found);
    }

    private static bool NamesTheStore(ISymbol symbol)
    {
        if (symbol is IPropertySymbol { Name: "Prefs" } property && property.ContainingType.ToDisplayString() is "Doubledeck.Engine.World" or "Doubledeck.Engine.WorldOptions")
        {
            return true;
        }

        var type = symbol as INamedTypeSymbol ?? symbol.ContainingType;
        if (type == null)
        {
            return false;
        }

        if (type.ContainingNamespace.ToDisplayString() == "Doubledeck.Game.Foundation" && StoreTypes.Contains(type.Name))
        {
            return true;
        }

        return IsStore(type) || type.AllInterfaces.Any(IsStore);
    }

    private static bool IsStore(INamedTypeSymbol type) => type.ToDisplayString() == "Doubledeck.Engine.IPreferenceStore";
}
