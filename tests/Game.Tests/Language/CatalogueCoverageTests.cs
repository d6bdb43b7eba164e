/*
 * Guards the translations from two sides. The first tests walk the syntax trees of the game's
 * compilation, looking for literals that reach a label without the catalogue and for texts given
 * to Tr that the template lacks. The last one reads the po files and compares each with the
 * template and with the language built into the game. ParameterOf and BareTexts do the scanning,
 * and PoCatalogueKeys turns the template into the keys both sides are compared by. Failures are
 * gathered into a list, so one run names them all.
 */
using System.Text.RegularExpressions;
using Doubledeck.Game.Language;
using Game.Tests.Architecture;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Game.Tests.Language;

/// <summary>
/// Every text the player reads is in the catalogue, and every language's file answers every text of
/// the template with the same placeholders.
/// </summary>
public sealed partial class CatalogueCoverageTests
{
    // The parameters and properties that take what a label or a caption shows.
    private static readonly HashSet<string> TextParameters = ["text", "caption", "title", "message"];
    /// <summary>
    /// Matched by member name alone; the type that owns the property is not asked.
    /// </summary>
    private static readonly HashSet<string> TextProperties = ["Text", "Message"];

    private static string PoFolder => Path.Combine(FolderImports.RepositoryRoot, "po");

    [Fact]
    public void No_label_or_caption_is_given_a_text_that_is_not_in_the_catalogue()
    {
        var compilation = FolderImports.Game.Compilation;
        var found = new List<string>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot(TestContext.Current.CancellationToken).DescendantNodes())
            {
                // Two ways for a text to be shown: as an argument whose parameter has one of the
                // names above, or as the right side of an assignment to such a property.
                ExpressionSyntax? shown = node switch
                {
                    ArgumentSyntax argument when ParameterOf(model, argument) is { } parameter && TextParameters.Contains(parameter.Name) => argument.Expression,
                    AssignmentExpressionSyntax { Left: MemberAccessExpressionSyntax member } assignment when TextProperties.Contains(member.Name.Identifier.Text) => assignment.Right,
                    _ => null,
                };
                if (shown != null)
                {
                    // Roslyn counts lines from 0 and editors from 1, hence the + 1.
                    found.AddRange(BareTexts(shown).Select(text => $"{Path.GetFileName(tree.FilePath)}:{text.GetLocation().GetLineSpan().StartLinePosition.Line + 1}: {text}"));
                }
            }
        }

        Assert.True(found.Count == 0, "texts shown without the catalogue:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_scan_finds_a_bare_caption_and_passes_a_wrapped_one()
    {
        // Checks the scan itself, which would also pass if it found nothing. The planted code has
        // a bare text, a wrapped one, a literal inside a sum and an empty string. Its types are
        // written in full because it has no using directives.
        var code = CSharpSyntaxTree.ParseText(
            """
            class Planted
            {
                static void P(Doubledeck.Engine.Label label, Doubledeck.Engine.SceneObject parent)
                {
                    label.Text = "GAME OVER";
                    label.Text = Doubledeck.Game.Tr.T("GAME OVER");
                    Doubledeck.Game.Ui.UiKit.Text("Title", parent, "SCORE " + 3, 10f, default, default, default, default);
                    Doubledeck.Game.Ui.UiKit.Text("Title", parent, "", 10f, default, default, default, default);
                }
            }
            """,
            new CSharpParseOptions(LanguageVersion.Latest),
            cancellationToken: TestContext.Current.CancellationToken);
        // A compilation is immutable: this makes a new one and leaves the shared one as it was for
        // the other tests.
        var compilation = FolderImports.Game.Compilation.AddSyntaxTrees(code);
        var model = compilation.GetSemanticModel(code);
        var bare = code.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<ArgumentSyntax>().Where(a => ParameterOf(model, a)?.Name == "text").SelectMany(a => BareTexts(a.Expression))
            .Concat(code.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<AssignmentExpressionSyntax>().SelectMany(a => BareTexts(a.Right)))
            .Select(t => t.ToString());

        // ToString gives the literal as written, quotes included. The wrapped caption and the
        // empty string are absent.
        Assert.Equal(["\"GAME OVER\"", "\"SCORE \""], bare.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_text_the_code_hands_the_catalogue_is_in_the_template()
    {
        var template = PoCatalogueKeys(File.ReadAllText(Path.Combine(PoFolder, "doubledeck.pot")));
        var missing = new List<string>();
        foreach (var tree in FolderImports.Game.Compilation.SyntaxTrees)
        {
            foreach (var call in tree.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                // Goes by the written form Tr.Method(...), without asking the semantic model.
                if (call.Expression is not MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "Tr" }, Name.Identifier.Text: var method })
                {
                    continue;
                }

                // An argument that is no literal becomes null, so a call whose text is worked out
                // at run time yields no key and is passed over. ValueText has the escapes
                // resolved, as the catalogue's keys do.
                var arguments = call.ArgumentList.Arguments.Select(a => (a.Expression as LiteralExpressionSyntax)?.Token.ValueText).ToList();
                // N is looked up by its singular, the first argument. P needs both context and
                // text as literals, since its key joins the two.
                string? key = method switch
                {
                    "T" or "F" or "M" or "N" => arguments.FirstOrDefault(),
                    "P" when arguments is [{ } context, { } english, ..] => PoCatalogue.Key(context, english),
                    _ => null,
                };
                if (key != null && !template.Contains(key))
                {
                    missing.Add(key);
                }
            }
        }

        Assert.True(missing.Count == 0, "not in po/doubledeck.pot (run po/update.py):\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// The cases come from the folder, so a new po file is tested without a change here.
    /// </summary>
    public static TheoryData<string> Translations => new(Directory.EnumerateFiles(PoFolder, "*.po").Select(Path.GetFileNameWithoutExtension).Order().Select(c => c!));

    [Theory]
    [MemberData(nameof(Translations))]
    public void Each_language_answers_every_text_with_the_same_placeholders(string code)
    {
        string text = File.ReadAllText(Path.Combine(PoFolder, code + ".po"));
        var texts = PoCatalogue.Parse(code, text);
        var template = PoCatalogueKeys(File.ReadAllText(Path.Combine(PoFolder, "doubledeck.pot")));
        // Single fails for a file whose language the game does not list, and for a code listed
        // twice.
        var language = Languages.All.Single(l => l.Code == code);

        // The game carries its own copy of the texts; a different count means it and the file have
        // drifted apart.
        Assert.Equal(texts.Count, language.Texts!.Count);
        // Catches a header left at the English rule. German and Spanish are let through, since
        // they share that rule.
        Assert.True(texts.Plural.Count >= 1 && texts.Plural.Expression != PluralRule.English.Expression || code is "de" or "es", $"{code}.po keeps the English plural rule");
        var untranslated = template.Where(key => texts.Forms(key).Count == 0).ToList();
        Assert.True(untranslated.Count == 0, $"{code}.po leaves {untranslated.Count} of {template.Count} texts in English:\n" + string.Join("\n", untranslated.Take(20)));
        foreach (string key in template)
        {
            // A key with a context is the context, the character U+0004 and the text. Without a
            // context IndexOf gives -1, and -1 + 1 = 0 takes the whole key.
            string english = key[(key.IndexOf('\u0004', StringComparison.Ordinal) + 1)..];
            foreach (string form in texts.Forms(key))
            {
                // Compared as sets, so a translation may reorder or repeat placeholders but not
                // drop or add one. This holds for each plural form too.
                Assert.True(Placeholders(english).SetEquals(Placeholders(form)), $"{code}.po: \"{form}\" has other placeholders than \"{english}\"");
            }

            if (texts.Forms(key).Count > 1)
            {
                // A text with several forms needs one for each that the language's rule can
                // choose.
                Assert.Equal(texts.Plural.Count, texts.Forms(key).Count);
            }
        }
    }

    /// <summary>The texts of a template or a file, each with its context, as the catalogue keys them.</summary>
    private static HashSet<string> PoCatalogueKeys(string text)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // A template's entries are all empty: fill them with a stand-in so the reader keeps them.
        text = text.Replace("nplurals=INTEGER; plural=EXPRESSION;", "nplurals=2; plural=(n != 1);", StringComparison.Ordinal);
        // The line msgstr[0] "" becomes msgstr[0] "x": the last two characters, the empty quotes,
        // are cut off and the filled ones put in their place.
        var filled = EmptyTranslation().Replace(text, m => m.Value.EndsWith("\"\"", StringComparison.Ordinal) ? m.Value[..^2] + "\"x\"" : m.Value);
        var all = PoCatalogue.Parse("template", filled);
        keys.UnionWith(all.Keys);
        return keys;
    }

    /// <summary>
    /// Keeps the number alone, so {0} and {0:N0} count as the same placeholder.
    /// </summary>
    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Finds the parameter an argument is passed to, or null where there is none to judge: outside
    /// a call or constructor, or when the method cannot be resolved.
    /// </summary>
    private static IParameterSymbol? ParameterOf(SemanticModel model, ArgumentSyntax argument)
    {
        // Indexers and tuples have arguments as well. Leaving them here is also what makes the
        // cast to ArgumentListSyntax below hold.
        if (argument.Parent?.Parent is not InvocationExpressionSyntax and not ObjectCreationExpressionSyntax and not ImplicitObjectCreationExpressionSyntax)
        {
            return null;
        }

        // An exception's message and a log line are for the developer, not the player.
        if (model.GetSymbolInfo(argument.Parent.Parent).Symbol is not IMethodSymbol method || IsException(method.ContainingType) || method.ContainingType.Name == "Log")
        {
            return null;
        }

        // A named argument may stand out of order, so its position says nothing about its
        // parameter.
        if (argument.NameColon is { } named)
        {
            return method.Parameters.FirstOrDefault(p => p.Name == named.Name.Identifier.Text);
        }

        // Further values of a params list lie past the last parameter and get null.
        int index = ((ArgumentListSyntax)argument.Parent).Arguments.IndexOf(argument);
        return index < method.Parameters.Length ? method.Parameters[index] : null;
    }

    /// <summary>
    /// Climbs the base types until System.Exception is met or no base is left.
    /// </summary>
    private static bool IsException(ITypeSymbol? type) =>
        type != null && (type.ToDisplayString() == "System.Exception" || IsException(type.BaseType));

    /// <summary>The literals with words in them that reach the expression's value without passing through the catalogue.</summary>
    private static IEnumerable<SyntaxNode> BareTexts(ExpressionSyntax expression) =>
        expression.DescendantNodesAndSelf(node => !IsCatalogueCall(node))
            .Where(node => node is LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } or InterpolatedStringTextSyntax)
            .Where(node => !InsideCatalogueCall(node) && HasWords(node is LiteralExpressionSyntax literal ? literal.Token.ValueText : node.ToString()));

    /// <summary>
    /// BareTexts stops at catalogue calls below its expression, but the expression may itself be an
    /// argument of one, as in Tr.T("GAME OVER"). Looking up through the ancestors covers that.
    /// </summary>
    private static bool InsideCatalogueCall(SyntaxNode node) => node.Ancestors().Any(IsCatalogueCall);

    /// <summary>
    /// Compares the owner as written, so another way of naming Tr in the game's code has to be
    /// added here.
    /// </summary>
    private static bool IsCatalogueCall(SyntaxNode node) =>
        node is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Expression: var owner } } && owner.ToString() is "Tr" or "Doubledeck.Game.Tr" or "Game.Tr";

    // The game's name and a multiplier's "x2" read the same in every language.
    private static bool HasWords(string text) => text.Any(char.IsLetter) && text is not "DOUBLEDECK" && !Multiplier().IsMatch(text);

    /// <summary>
    /// The digits are optional because in an interpolated text the x stands alone before the
    /// number.
    /// </summary>
    [GeneratedRegex(@"^x\d*$")]
    private static partial Regex Multiplier();

    /// <summary>
    /// Group 1 is the number; an alignment or a format after it, as in {1,5} or {0:N0}, is matched
    /// but left out of the group.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[:,][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// With Multiline, ^ and $ match at each line, so an entry is found wherever it stands, plural
    /// or not.
    /// </summary>
    [GeneratedRegex(@"^msgstr(\[\d\])? """"$", RegexOptions.Multiline)]
    private static partial Regex EmptyTranslation();
}
