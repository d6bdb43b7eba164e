using System.Diagnostics.Tracing;
using System.Text.RegularExpressions;
using Doubledeck.Game.Art;
using Doubledeck.TestSupport;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// <c>--drop-files SRC [chain]</c>: the source files whose code runs for one drop and nothing before it. A
/// headless game is started, settled and left idle; then one pile card is dragged onto a stack and
/// the board settles: onto an empty stack, or with <c>chain</c> onto "16 8 4", where it sets off three merges. Every method the runtime compiles meanwhile ran for the first time in that drop;
/// each is put down to the file under SRC that declares its outermost type, and the files are listed by folder.
/// Then the calls among them that cross between folders: a method that ran, called from a file of
/// another folder that ran too, is counted once for each such file whose text names its type and
/// calls it (<c>.Name(</c>, a property's <c>.Name</c>, <c>new Type(</c>), by folder pair.
/// </summary>
/// <remarks>
/// Run with <c>DOTNET_TC_CallCounting=0 DOTNET_TC_OnStackReplacement=0</c>, so a method is compiled
/// once, unoptimised and not inlined: a later recompile of a hot method would count a file the drop never reached first.
/// </remarks>
public static partial class DropFilesCommand
{
    public static int Run(string[] args)
    {
        string src = args.Length > 1 ? args[1] : "src";
        var declared = DeclaringFiles(src);
        using var dir = new TempDir();
        if (args.Contains("chain"))
        {
            SaveFile.WriteBoard(dir.Path, new Dictionary<string, string> { ["Stack_2"] = SaveFile.Stack(16, 8, 4), ["_drawer"] = SaveFile.Stack(4, 2) });
        }
        else
        {
            SaveFile.Write(dir.Path);
        }

        using var run = new GameRun(dir.Path);
        if (!args.Contains("chain"))
        {
            run.RunScript($"click {ButtonNames.ConsentYes}");
        }

        run.UntilPlayable();
        run.Settle();
        run.Step(120);

        using var listener = new JitListener();
        run.Step(60);
        listener.Mark("idle");
        run.RunScript("drag drawer stack 2");
        run.Settle();
        run.Step(2);
        listener.Mark("drop");
        var methods = listener.WaitFor("drop");

        var files = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (type, _) in methods)
        {
            if (declared.TryGetValue(OuterTypeName(type), out var file))
            {
                files.UnionWith(file);
            }
        }

        foreach (var folder in files.GroupBy(f => Path.GetDirectoryName(f)!))
        {
            Console.WriteLine($"{folder.Key}: {folder.Count()}: {string.Join(" ", folder.Select(Path.GetFileNameWithoutExtension))}");
        }

        Console.WriteLine($"{files.Count} files");
        var crossings = Crossings(src, declared, methods, files);
        foreach (var pair in crossings.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            Console.WriteLine($"{pair.Value,4}  {pair.Key}");
        }

        Console.WriteLine($"{crossings.Values.Sum()} calls crossing between folders");
        return 0;
    }

    /// <summary>
    /// The calls between folders among the code the drop ran, by "caller folder → callee folder": each
    /// method that ran counts once for each file of another folder that ran, names its type and calls it.
    /// Read from the text, so a call through a name another type shares may be counted where it was not made.
    /// </summary>
    private static Dictionary<string, int> Crossings(string src, Dictionary<string, List<string>> declared, HashSet<(string Type, string Method)> methods, SortedSet<string> files)
    {
        var texts = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(src, f)), StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (type, method) in methods)
        {
            string outer = OuterTypeName(type);
            if (!declared.TryGetValue(outer, out var homes) || CalledAs(method, outer) is not { } call)
            {
                continue;
            }

            string typeName = outer[(outer.LastIndexOf('.') + 1)..];
            string home = Path.GetDirectoryName(homes[0])!;
            foreach (var (file, text) in texts)
            {
                string folder = Path.GetDirectoryName(file)!;
                if (folder != home && text.Contains(typeName, StringComparison.Ordinal) && call.IsMatch(text))
                {
                    string key = $"{folder} → {home}";
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }
            }
        }

        return counts;
    }

    /// <summary>How a call to the method reads in a caller's text; null for what no caller writes (a lambda's body, an operator).</summary>
    private static Regex? CalledAs(string method, string type)
    {
        string name = method.StartsWith("get_", StringComparison.Ordinal) || method.StartsWith("set_", StringComparison.Ordinal) || method.StartsWith("add_", StringComparison.Ordinal)
            ? method[4..]
            : method.StartsWith("remove_", StringComparison.Ordinal) ? method[7..] : method;
        if (name == ".ctor")
        {
            return new Regex(@"new " + Regex.Escape(type[(type.LastIndexOf('.') + 1)..]) + @"", RegexOptions.CultureInvariant);
        }

        if (name.Contains('<', StringComparison.Ordinal) || name.StartsWith("op_", StringComparison.Ordinal) || name.StartsWith('.'))
        {
            return null;
        }

        bool call = name == method;
        return new Regex(@"\." + Regex.Escape(name) + (call ? @"\s*[(<]" : @""), RegexOptions.CultureInvariant);
    }

    /// <summary>"Doubledeck.Game.Board.StackAnimator+Chain`1" → "Doubledeck.Game.Board.StackAnimator".</summary>
    private static string OuterTypeName(string type)
    {
        int nested = type.IndexOf('+', StringComparison.Ordinal);
        string outer = nested < 0 ? type : type[..nested];
        int arity = outer.IndexOf('`', StringComparison.Ordinal);
        return arity < 0 ? outer : outer[..arity];
    }

    /// <summary>Every type declared under the folder, by its full name, with the files that declare it.</summary>
    private static Dictionary<string, List<string>> DeclaringFiles(string src)
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }

            string text = File.ReadAllText(file);
            string space = Namespace().Match(text).Groups[1].Value;
            foreach (Match declaration in TopLevelType().Matches(text))
            {
                string name = space + "." + declaration.Groups[1].Value;
                if (!found.TryGetValue(name, out var list))
                {
                    found[name] = list = [];
                }

                list.Add(Path.GetRelativePath(src, file));
            }
        }

        return found;
    }

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    // Declarations at the file's top level start at the line's start; nested ones are indented.
    [GeneratedRegex(@"^(?:public |internal |static |sealed |abstract |partial |readonly |file |ref )*(?:class|struct|record struct|record|interface|enum) (\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>The types of the methods the runtime compiles, between marks.</summary>
    private sealed class JitListener : EventListener
    {
        private const EventKeywords JitKeyword = (EventKeywords)0x10;
        private readonly object _gate = new();
        private readonly HashSet<(string, string)> _methods = new();
        private readonly Dictionary<string, HashSet<(string Type, string Method)>> _marked = new(StringComparer.Ordinal);

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, JitKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.Payload == null)
            {
                return;
            }

            int index = e.PayloadNames!.IndexOf("MethodNamespace");
            int name = e.PayloadNames.IndexOf("MethodName");
            if (index >= 0 && name >= 0 && e.Payload[index] is string type && type.StartsWith("Doubledeck", StringComparison.Ordinal) && e.Payload[name] is string method)
            {
                lock (_gate)
                {
                    _methods.Add((type, method));
                }
            }
        }

        /// <summary>Ends a span: what was compiled since the last mark is kept under this name.</summary>
        public void Mark(string name)
        {
            // The events come on the listener's own thread, a little after the compile.
            Thread.Sleep(1500);
            lock (_gate)
            {
                _marked[name] = [.. _methods];
                _methods.Clear();
            }
        }

        public HashSet<(string Type, string Method)> WaitFor(string name)
        {
            lock (_gate)
            {
                return _marked[name];
            }
        }
    }
}
