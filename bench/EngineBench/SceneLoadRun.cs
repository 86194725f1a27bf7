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

    /// <summary>The times are split into this many interleaved parts, each with its own p99, for the spread.</summary>
    private const int Parts = 5;

    /// <param name="times">Load times in ms, in the order they were taken.</param>
    public static void Report(string figure, double[] times, string rowsPath)
    {
        var sorted = times.Order().ToArray();
        var p99 = LoadTimes.Percentile(sorted, 0.99);
        var median = LoadTimes.Percentile(sorted, 0.5);
        // Every Parts-th load in each part, so a busy stretch of the machine shows as one part's p99
        // standing apart instead of hiding in the pooled one.
        var parts = Enumerable.Range(0, Parts)
            .Select(part => LoadTimes.Percentile([.. times.Where((_, i) => i % Parts == part).Order()], 0.99))
            .ToArray();
        new BenchRow(figure, Fmt.Ms(p99), "-", "-", $"p99 <= {GoalMs} ms", p99 <= GoalMs,
            $"median {Fmt.Ms(median)}, {times.Length} loads; spread: p99 of each fifth {Fmt.Ms(parts.Min())}-{Fmt.Ms(parts.Max())}").AppendTo(rowsPath);
    }
}
