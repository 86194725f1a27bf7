using System.Reflection;
using System.Text.RegularExpressions;

namespace Engine.Tests.Layers;

/// <summary>Which engine namespace uses which, read from the source: using lines and names written out in full.</summary>
internal static partial class NamespaceGraph
{
    public static string EngineSource =>
        typeof(NamespaceGraph).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "EngineSource").Value!;

    public static Dictionary<string, SortedSet<string>> Read(string folder)
    {
        var edges = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => (Text: File.ReadAllText(f), Own: Namespace().Match(File.ReadAllText(f))))
            .Where(f => f.Own.Success)
            .ToList();
        // A name such as Engine.Window.X11.Xlib belongs to the longest namespace it starts with.
        var known = files.Select(f => f.Own.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        foreach (var (text, own) in files)
        {
            var me = own.Groups[1].Value;
            var uses = edges.TryGetValue(me, out var set) ? set : edges[me] = new SortedSet<string>(StringComparer.Ordinal);
            var code = Namespace().Replace(Comment().Replace(text, ""), "");
            foreach (Match m in Used().Matches(code))
            {
                var used = NamespaceOf(m.Groups[1].Value, known);
                if (used != me)
                {
                    uses.Add(used);
                }
            }
        }
        return edges;
    }

    /// <summary>Every cycle found by a depth-first walk, each as the path that closes it ("A -> B -> A").</summary>
    public static List<string> Cycles(IReadOnlyDictionary<string, SortedSet<string>> edges)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        var cycles = new List<string>();
        void Walk(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var next in edges.TryGetValue(n, out var uses) ? uses : [])
            {
                if (state.GetValueOrDefault(next) == 1)
                {
                    cycles.Add(string.Join(" -> ", path[path.IndexOf(next)..].Append(next)));
                }
                else if (state.GetValueOrDefault(next) == 0)
                {
                    Walk(next);
                }
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
        }
        foreach (var n in edges.Keys.Order(StringComparer.Ordinal))
        {
            if (state.GetValueOrDefault(n) == 0)
            {
                Walk(n);
            }
        }
        return cycles;
    }

    private static string NamespaceOf(string name, HashSet<string> known)
    {
        for (var cut = name.Length; cut > 0; cut = name.LastIndexOf('.', cut - 1))
        {
            if (known.Contains(name[..cut]))
            {
                return name[..cut];
            }
        }
        // Not one of ours (or a namespace no file declares): the first two parts, as before.
        var dot = name.IndexOf('.', "Engine.".Length);
        return dot < 0 ? name : name[..dot];
    }

    [GeneratedRegex(@"^\s*namespace\s+(Engine(?:\.\w+)*)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    // A using line (plain, static or global) or a name written out in full, such as Engine.Core.World.
    [GeneratedRegex(@"(?<![\w.])(Engine(?:\.\w+)+)")]
    private static partial Regex Used();
}
