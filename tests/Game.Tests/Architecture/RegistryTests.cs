using Microsoft.CodeAnalysis;

namespace Game.Tests.Architecture;

/// <summary>
/// The world's registry holds only what lives for the whole run: services the world makes itself and
/// components kept across scene loads. What lives as long as a scene (the board, its progress, the
/// panels) is handed to its parts when the scene is built, and hosts outside the game find the screen
/// through the scene manager, which no part of the game reads.
/// </summary>
public sealed class RegistryTests
{
    private const string RunLongFile = "foundation/RunLong.cs";
    private const string ScreenFile = "ui/GameScreen.cs";

    private static readonly Lazy<HashSet<string>> RunLongTypes = new(() => RunLongComponents(FolderImports.Game.Names()));

    public static TheoryData<string, string, bool> PlantedNames => new()
    {
        // A scene's part looked up by its type, written out in full.
        { "ui", "static class Planted { static object? P(Doubledeck.Engine.World w) => w.Services.Find<Doubledeck.Game.Flow.LevelManager>(); }", true },
        { "scenes", "using Doubledeck.Game.Ui; static class Planted { static void P(Doubledeck.Engine.World w) => w.Services.Require<UIManager>().ShowStats(); }", true },
        // A component registering itself without being kept across loads.
        { "ui", "sealed class Planted : Doubledeck.Engine.Component { protected override void OnCreated() => World.Services.Add(this); }", true },
        // The screen's parts reached from inside the game, past the wiring.
        { "ui", "static class Planted { static object? P(Doubledeck.Engine.World w) => Doubledeck.Game.Ui.GameScreen.Of(w)?.Board; }", true },
        { "flow", "static class Planted { static object? P(Doubledeck.Engine.World w) => w.Scenes.Contents; }", true },
        // Run-long: a service the world makes, and a component kept across loads.
        { "flow", "static class Planted { static int P(Doubledeck.Engine.World w) => w.Services.Get<Doubledeck.Game.Flow.CareerStats>().BestScore; }", false },
        { "ui", "static class Planted { static object? P(Doubledeck.Engine.World w) => w.Services.Find<Doubledeck.Game.Services.AdsManager>()?.Panel; }", false },
    };

    [Fact]
    public void TheGameKeepsOnlyRunLongThingsInTheRegistry()
    {
        var wrong = FolderImports.Game.Names().Where(n => Wrong(n, RunLongTypes.Value)).Select(n => n.ToString()).Distinct().ToList();

        Assert.True(wrong.Count == 0, "scene-lived things reached through the registry or the scene manager:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(PlantedNames))]
    public void ASceneLivedLookupIsFoundHoweverItIsWritten(string folder, string code, bool wrong)
    {
        Assert.Equal(wrong, FolderImports.Game.PlantedNames(folder, code).Any(n => Wrong(n, RunLongTypes.Value)));
    }

    /// <summary>The components that register through <c>RunLong</c>, which keeps them across scene loads, by full name (a planted file compiles anew).</summary>
    private static HashSet<string> RunLongComponents(IEnumerable<BoundName> names)
        => names.Select(n => n.Symbol)
            .OfType<IMethodSymbol>()
            .Where(m => m.Name == "Register" && m.ContainingType.Name == "RunLong" && m.TypeArguments.Length == 1)
            .Select(m => m.TypeArguments[0])
            .Where(t => t is not ITypeParameterSymbol)
            .Select(t => t.ToDisplayString())
            .ToHashSet();

    private static bool Wrong(BoundName name, HashSet<string> runLong)
    {
        string file = name.File.Replace('\\', '/');
        switch (name.Symbol)
        {
            case IMethodSymbol { ContainingType: { Name: "WorldServices" } } method when method.TypeArguments.Length == 1:
                var type = method.TypeArguments[0];
                if (type is ITypeParameterSymbol || method.Name == "Add")
                {
                    // Only RunLong registers a component, and it keeps the component's tree across loads.
                    return file != RunLongFile;
                }

                return !IsWorldService(type) && !runLong.Contains(type.ToDisplayString());
            case IPropertySymbol { Name: "Contents", ContainingType.Name: "SceneManager" }:
                return name.Folder != "scenes" && file != ScreenFile;
            case IMethodSymbol { Name: "Of", ContainingType.Name: "GameScreen" }:
                return true;
            default:
                return false;
        }
    }

    private static bool IsWorldService(ITypeSymbol type) => type.AllInterfaces.Any(i => i.OriginalDefinition.ToDisplayString() == "Doubledeck.Engine.IWorldService<TSelf>");
}
