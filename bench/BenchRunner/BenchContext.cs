using Bench.Shared;

namespace BenchRunner;

/// <summary>What every figure needs: where things are, how long to measure, and the rows gathered so far.</summary>
public sealed class BenchContext
{
    public BenchContext(string root, bool quick)
    {
        Root = Path.GetFullPath(root);
        Quick = quick;
        Results = Path.Combine(Root, "bench", "results");
        Directory.CreateDirectory(Results);
        Temp = Path.Combine(Path.GetTempPath(), $"modbench-{Environment.ProcessId}");
        Directory.CreateDirectory(Temp);
        Tree = MeasuredTree.Describe(Root);
    }

    /// <summary>The commit measured, as it stood when the run started (see <see cref="MeasuredTree"/>).</summary>
    public string Tree { get; }

    /// <summary>The repository's root folder; commands in the table are relative to it.</summary>
    public string Root { get; }

    public bool Quick { get; }

    /// <summary>bench/results: git-ignored output of a run.</summary>
    public string Results { get; }

    /// <summary>A scratch folder for this run, removed at the end.</summary>
    public string Temp { get; }

    public List<BenchRow> Rows { get; } = [];

    /// <summary>Release output of a bench project: bench/NAME/bin/Release/net10.0/NAME(.dll).</summary>
    public string BenchOutput(string project, string file) => Path.Combine(Root, "bench", project, "bin", "Release", "net10.0", file);

    /// <summary>A path as the table shows it: relative to the repository root when inside it.</summary>
    public string Show(string path)
    {
        if (path.StartsWith(Temp, StringComparison.Ordinal))
        {
            return "$TMP" + path[Temp.Length..];
        }
        var rel = Path.GetRelativePath(Root, path);
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel;
    }

    public void Add(BenchRow row, string command)
    {
        Rows.Add(row with { Command = command });
        Console.Error.WriteLine($"  {row.Figure}: ours {row.Ours}, reference {row.Reference}, ratio {row.Ratio}, goal {row.Goal}");
    }

    public void Fail(string figure, string goal, string command, string why) =>
        Add(new BenchRow(figure, "failed", "-", "-", goal, false, why), command);
}
