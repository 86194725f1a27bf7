using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>A screen change as the engine logs it: "Loaded scene 'Main' (build index 1)."</summary>
internal sealed partial record SceneLoad(string Name, int BuildIndex, TimeSpan At)
{
    public static SceneLoad? Parse(LogLine line)
    {
        var m = Pattern().Match(line.Text);
        return m.Success ? new SceneLoad(m.Groups[1].Value, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), line.At) : null;
    }

    public override string ToString() => $"'{Name}' (build index {BuildIndex}) at {At.TotalSeconds:F2} s";

    [GeneratedRegex(@"Loaded scene '(.*)' \(build index (\d+)\)\.")]
    private static partial Regex Pattern();
}
