using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Architecture;

/// <summary>
/// Compiles the game's sources as its project does and finds which folder each name in them comes
/// from. A using line names a whole namespace and says nothing of what is used from it: a folder imports
/// another when a name in its code (a type, a method, an extension method, a property, a field, an
/// event, also inside nameof or an attribute) binds to a declaration in a file of the other folder.
/// Comments, their cref links, and locals or parameters do not count; a type reached only through
/// var or a target-typed new is reached through the member that hands it out, which does.
/// </summary>
public sealed class FolderImports
{
    // The game project turns on implicit usings; a compilation of its files needs the same ones.
    private const string ImplicitUsings = """
        global using System;
        global using System.Collections.Generic;
        global using System.IO;
        global using System.Linq;
        global using System.Net.Http;
        global using System.Threading;
        global using System.Threading.Tasks;
        """;

    // The build sets the latest language version too.
    private static readonly CSharpParseOptions Parse = new(LanguageVersion.Latest);

    private static readonly Lazy<FolderImports> Shared = new(OfGame);

    private readonly CSharpCompilation _compilation;
    private readonly Lazy<IReadOnlyList<BoundName>> _names;

    private FolderImports(CSharpCompilation compilation)
    {
        _compilation = compilation;
        _names = new(() => compilation.SyntaxTrees.SelectMany(tree => NamesIn(compilation, tree)).ToList());
    }

    /// <summary>The game's sources compiled once for every architecture test: binding every name takes seconds.</summary>
    public static FolderImports Game => Shared.Value;

    public static string RepositoryRoot { get; } = FindRoot();

    public static string GameSources => Path.Combine(RepositoryRoot, "src", "Game");

    /// <summary>The game's own sources, compiled against the engine and the framework the tests run on.</summary>
    public static FolderImports OfGame()
    {
        var trees = Directory.EnumerateFiles(GameSources, "*.cs", SearchOption.AllDirectories)
            .Where(path => FolderOf(path) is not ("obj" or "bin"))
            .Select(path => CSharpSyntaxTree.ParseText(File.ReadAllText(path), Parse, path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, Parse, "ImplicitUsings.cs"));
        // The test host's platform assemblies hold the framework and the engine; the built game is left out, its sources stand in.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path) != "Doubledeck.Game.dll")
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("GameUnderTest", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The build generates the JSON contexts' other halves; without them their members would not bind.
        CSharpGeneratorDriver.Create(JsonGenerators()).RunGeneratorsAndUpdateCompilation(compilation, out var generated, out _);
        return new FolderImports((CSharpCompilation)generated);
    }

    /// <summary>The JSON source generator of the reference pack the build compiles against, the newest installed.</summary>
    private static ISourceGenerator[] JsonGenerators()
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        string packs = Path.GetFullPath(Path.Combine(runtime, "..", "..", "..", "packs", "Microsoft.NETCore.App.Ref"));
        string generator = Directory.EnumerateDirectories(packs)
            .OrderBy(version => Version.TryParse(Path.GetFileName(version), out var v) ? v : new Version())
            .Select(version => Path.Combine(version, "analyzers", "dotnet", "cs", "System.Text.Json.SourceGeneration.dll"))
            .Last(File.Exists);
        return new AnalyzerFileReference(generator, new GeneratorLoader()).GetGenerators(LanguageNames.CSharp).ToArray();
    }

    private sealed class GeneratorLoader : IAnalyzerAssemblyLoader
    {
        public void AddDependencyLocation(string fullPath)
        {
        }

        public System.Reflection.Assembly LoadFromPath(string fullPath) => System.Reflection.Assembly.LoadFrom(fullPath);
    }

    /// <summary>The game's sources as compiled, for tests that read more than names.</summary>
    public CSharpCompilation Compilation => _compilation;

    /// <summary>The compiler's errors: a name that does not bind cannot be traced to a folder.</summary>
    public IReadOnlyList<Diagnostic> Errors => _compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();

    /// <summary>The game's source files, each with its folder; a file straight in the game's root has the folder "".</summary>
    public IEnumerable<(string Path, string Folder)> Files
    {
        get
        {
            foreach (var tree in _compilation.SyntaxTrees)
            {
                if (FolderOf(tree.FilePath) is { } folder)
                {
                    yield return (tree.FilePath, folder);
                }
            }
        }
    }

    /// <summary>Every name that crosses from one folder of the game into another.</summary>
    public IEnumerable<FolderImport> All() => Crossings(Names());

    /// <summary>
    /// The names that one more file, written as if it sat in <paramref name="folder"/>, takes from other
    /// folders; it must compile against the game, or the answer would be empty for the wrong reason.
    /// </summary>
    public IReadOnlyList<FolderImport> Planted(string folder, string code) => Crossings(PlantedNames(folder, code)).ToList();

    /// <summary>Every name in the game's sources with what it binds to, the engine's and the framework's declarations included.</summary>
    public IReadOnlyList<BoundName> Names() => _names.Value;

    /// <summary>The names of one more file, written as if it sat in <paramref name="folder"/>, with what they bind to; it must compile against the game.</summary>
    public IReadOnlyList<BoundName> PlantedNames(string folder, string code)
    {
        var tree = CSharpSyntaxTree.ParseText(code, Parse, Path.Combine(GameSources, folder, "Planted.cs"));
        var compilation = _compilation.AddSyntaxTrees(tree);
        var errors = compilation.GetSemanticModel(tree).GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return NamesIn(compilation, tree).ToList();
    }

    private static IEnumerable<FolderImport> Crossings(IEnumerable<BoundName> names)
    {
        foreach (var name in names)
        {
            foreach (var location in name.Symbol.OriginalDefinition.Locations.Where(l => l.IsInSource))
            {
                string? to = FolderOf(location.SourceTree!.FilePath);
                if (to != null && to != name.Folder)
                {
                    yield return new FolderImport(name.Folder, to, name.Symbol.ToDisplayString(), name.Place);
                }
            }
        }
    }

    private static IEnumerable<BoundName> NamesIn(CSharpCompilation compilation, SyntaxTree tree)
    {
        string? folder = FolderOf(tree.FilePath);
        if (folder == null)
        {
            yield break;
        }

        var model = compilation.GetSemanticModel(tree);
        string file = Path.GetRelativePath(GameSources, tree.FilePath);
        foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var info = model.GetSymbolInfo(name);
            var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
            if (symbol != null && Counts(symbol))
            {
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                yield return new BoundName(file, folder, symbol, $"{file}:{line}");
            }
        }
    }

    // A namespace spans folders, and a local or a parameter belongs to the code that names it.
    private static bool Counts(ISymbol symbol) => symbol.Kind is SymbolKind.NamedType or SymbolKind.Method or SymbolKind.Property or SymbolKind.Field or SymbolKind.Event;

    /// <summary>The first folder under the game's sources; null for a file outside them.</summary>
    private static string? FolderOf(string path)
    {
        if (!Path.IsPathFullyQualified(path))
        {
            return null;
        }

        string relative = Path.GetRelativePath(GameSources, path);
        if (relative.StartsWith("..", StringComparison.Ordinal))
        {
            return null;
        }

        int slash = relative.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return slash < 0 ? "" : relative[..slash];
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Doubledeck.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository: no Doubledeck.slnx above " + AppContext.BaseDirectory);
    }
}
