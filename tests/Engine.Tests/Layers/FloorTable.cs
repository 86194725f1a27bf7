using System.Text.RegularExpressions;

namespace Engine.Tests.Layers;

/// <summary>
/// The engine's floors as the architecture map writes them: one table row a folder, bottom first,
/// with what each may use. "every floor below" and "X and the floors below" read by row order.
/// </summary>
internal static partial class FloorTable
{
    public static string MapFile => Path.GetFullPath(Path.Combine(NamespaceGraph.EngineSource, "..", "..", "docs", "architecture.md"));

    public static Dictionary<string, SortedSet<string>> Read(string markdown)
    {
        var allowed = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (Match row in Row().Matches(markdown))
        {
            var floor = "Engine." + row.Groups[1].Value.Replace('/', '.');
            var uses = row.Groups[2].Value.Trim();
            var set = new SortedSet<string>(StringComparer.Ordinal);
            if (uses == "every floor below")
            {
                set.UnionWith(order);
            }
            else if (Below().Match(uses) is { Success: true } below)
            {
                var at = -1;
                foreach (var name in below.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries))
                {
                    var top = "Engine." + name;
                    var index = order.IndexOf(top);
                    at = index >= 0 ? Math.Max(at, index) : throw new InvalidDataException($"{floor} stands on {top}, which no row above it names.");
                    set.Add(top);
                }
                set.UnionWith(order.Take(at + 1));
            }
            else if (uses != "nothing of the engine")
            {
                foreach (var name in uses.Split([",", " and "], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    var used = "Engine." + name;
                    if (!order.Contains(used))
                    {
                        throw new InvalidDataException($"{floor} may use {used}, which no row above it names.");
                    }
                    set.Add(used);
                }
            }
            allowed[floor] = set;
            order.Add(floor);
        }
        return allowed;
    }

    // | `src/Engine/IO` | what lives there | may use |, or `src/Engine/Window/X11` for Engine.Window.X11
    [GeneratedRegex(@"^\| `src/Engine/(\w+(?:/\w+)*)` \|[^\n]*\| ([^|\n]+) \|\s*$", RegexOptions.Multiline)]
    private static partial Regex Row();

    // "Runtime and the floors below", "Hosting, Runtime and the floors below"
    [GeneratedRegex(@"^(\w+(?:, \w+)*) and the floors below$")]
    private static partial Regex Below();
}
