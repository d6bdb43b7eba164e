using System.Xml.Linq;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Game.Tests.Architecture;

/// <summary>
/// The code goes one way: the engine knows nothing of the game, the game nothing of the executable,
/// and inside the game each folder uses only the folders below it, so none imports in a circle.
/// </summary>
public sealed class FolderDirectionTests
{
    /// <summary>
    /// What each folder of the game may use besides itself and the engine: the model, which uses nothing, then foundation, then board, then
    /// flow, then services, then ui, then scenes. Art stands beside them: every folder may use it, and
    /// it uses only foundation. Language (the catalogue of texts) stands below them all and uses nothing. Services comes before ui because the adverts and coins are what the
    /// panels show; the adverts reach their panel through a screen interface the scene hands them.
    /// </summary>
    public static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["model"] = [],
        ["language"] = [],
        ["foundation"] = ["model", "language"],
        ["art"] = ["model", "foundation", "language"],
        ["board"] = ["model", "foundation", "art", "language"],
        ["flow"] = ["model", "foundation", "art", "board", "language"],
        ["services"] = ["model", "foundation", "art", "board", "flow", "language"],
        ["ui"] = ["model", "foundation", "art", "board", "flow", "services", "language"],
        ["scenes"] = ["model", "foundation", "art", "board", "flow", "services", "ui", "language"],
    };

    public static TheoryData<string, string, string?> PlantedNames => new()
    {
        // A type named through a using line.
        { "foundation", "using Doubledeck.Game.Ui; static class Planted { static object? P(SharedUIManager m) => m.LoadingPanel; }", "ui" },
        // A fully qualified name, which a search of using lines would miss.
        { "board", "static class Planted { static int P(Doubledeck.Game.Flow.LevelManager l) => l.Level; }", "flow" },
        { "board", "using Doubledeck.Game.Flow; static class Planted { static void P(GameEvents e) => e.GameOver += () => { }; }", "flow" },
        // A type named only as a type argument, its value kept in a var.
        { "services", "static class Planted { static void P(Doubledeck.Engine.World w) { var m = w.Services.Find<Doubledeck.Game.Ui.UIManager>(); _ = m; } }", "ui" },
        { "flow", "using Doubledeck.Game.Ui; static class Planted { static string P => nameof(HouseAdPanel); }", "ui" },
        { "art", "using Doubledeck.Game.Foundation; static class Planted { static void P(System.Numerics.Vector3 v) => _ = v.WithZ(1f); }", null },
        { "scenes", "static class Planted { static int P(Doubledeck.Game.Flow.LevelManager l, Doubledeck.Game.Board.CardStack s) => l.Level + s.Capacity; }", null },
    };

    [Fact]
    public void EveryGameFolderUsesOnlyTheFoldersBelowIt()
    {
        var game = FolderImports.Game;
        Assert.Empty(game.Errors);
        Assert.Empty(game.Files.Where(f => !MayUse.ContainsKey(f.Folder)).Select(f => f.Path));

        var wrong = game.All().Where(Forbidden).Select(i => i.ToString()).Distinct().ToList();
        Assert.True(wrong.Count == 0, "names used against the folders' direction:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void AWrongNameIsFoundHoweverItIsWritten(string folder, string code, string? wrongFolder)
    {
        var wrong = FolderImports.Game.Planted(folder, code).Where(Forbidden).Select(i => i.To).Distinct();

        Assert.Equal(wrongFolder == null ? [] : [wrongFolder], wrong);
    }

    /// <summary>The model is plain C#: no engine, no window library and no store, so it runs and copies anywhere.</summary>
    [Fact]
    public void TheModelNamesNoEngineWindowOrStore()
    {
        string[] foreign = ["Doubledeck.Engine", "Raylib", "PrefManager", "StoredKeys", "World"];
        var named = Directory.EnumerateFiles(Path.Combine(FolderImports.GameSources, "model"), "*.cs")
            .SelectMany(path => foreign.Where(File.ReadAllText(path).Contains).Select(name => $"{Path.GetFileName(path)}: {name}"))
            .ToList();

        Assert.True(named.Count == 0, "the model names:\n" + string.Join("\n", named));
    }

    [Fact]
    public void TheEngineKnowsNoGameAndTheGameNoExecutable()
    {
        var src = Path.Combine(FolderImports.RepositoryRoot, "src");
        Assert.Empty(ProjectReferences(Path.Combine(src, "Engine", "Doubledeck.Engine.csproj")));
        Assert.Equal(["Doubledeck.Engine.csproj"], ProjectReferences(Path.Combine(src, "Game", "Doubledeck.Game.csproj")));

        var engine = typeof(Component).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        var game = typeof(GamePlayManager).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Doubledeck.Game", engine);
        Assert.DoesNotContain("Doubledeck", engine);
        Assert.DoesNotContain("Doubledeck", game);
    }

    private static bool Forbidden(FolderImport import) => !MayUse[import.From].Contains(import.To);

    private static IEnumerable<string> ProjectReferences(string project)
        => XDocument.Load(project).Descendants("ProjectReference").Select(r => Path.GetFileName((string)r.Attribute("Include")!));
}
