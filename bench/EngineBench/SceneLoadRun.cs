using Bench.Shared;

namespace EngineBench;

/// <summary>Scene loads from file, reported as p99 against a fixed goal (there is no reference program for this one).</summary>
public static class SceneLoadRun
{
    public const double GoalMs = 2.0;

    public static int RunGenerated(bool quick, string rowsPath)
    {
        using var scene = BenchScene.Create(100, withUi: true);
        var registry = BenchScene.Registry();
        var times = LoadTimes.Measure(() => scene.NewRuntime(registry), quick ? 5 : 50, quick ? 30 : 500);
        Report("scene load from file, generated 100 objects (p99)", times, rowsPath);
        return 0;
    }

    public static void Report(string figure, double[] sorted, string rowsPath)
    {
        var p99 = LoadTimes.Percentile(sorted, 0.99);
        var median = LoadTimes.Percentile(sorted, 0.5);
        new BenchRow(figure, Fmt.Ms(p99), "-", "-", $"p99 <= {GoalMs} ms", p99 <= GoalMs, $"median {Fmt.Ms(median)}, {sorted.Length} loads").AppendTo(rowsPath);
    }
}
