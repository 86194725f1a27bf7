using Bench.Shared;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace EngineBench;

/// <summary>Runs <see cref="FrameLoopBenchmarks"/> through BenchmarkDotNet and turns its summary into table rows.</summary>
public static class FrameLoopRun
{
    /// <summary>Per component, from 1,000 components up: at most this many times a plain loop of the same calls.</summary>
    public const double RatioGoal = 3.0;

    /// <summary>What a frame costs with nothing in it (input routing, queue, overlays, runtime switch), in ns.</summary>
    public const double FixedGoalNs = 1000;

    /// <summary>From this count on the per-component goal applies; below it the fixed cost dominates.</summary>
    public const int GoalFrom = 1_000;

    public static int Run(bool quick, string rowsPath, string artifacts)
    {
        // No empty case: benchmarks share one process, and a loop first seen with no items is
        // optimised as a cold one for every later count. The fixed cost comes from 10 and 1,000.
        FrameLoopBenchmarks.Counts = [10, 1_000, 10_000, 100_000];
        // In process: no generated project to build, so a quick pass takes seconds. Quick runs are for
        // proving the code still runs; their numbers are rough.
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithLaunchCount(1)
            .WithWarmupCount(quick ? 1 : 4)
            .WithIterationCount(quick ? 3 : 15)
            .WithIterationTime(TimeInterval.FromMilliseconds(quick ? 20 : 250));
        Directory.CreateDirectory(artifacts);
        var logPath = Path.Combine(artifacts, "frame-loop.log");
        using var log = new StreamWriter(logPath);
        var config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddLogger(new StreamLogger(log))
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .WithArtifactsPath(artifacts)
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<FrameLoopBenchmarks>(config);
        log.Flush();
        Console.Error.WriteLine($"BenchmarkDotNet log: {logPath}");
        return WriteRows(summary, rowsPath);
    }

    private static int WriteRows(Summary summary, string rowsPath)
    {
        if (Mean(summary, nameof(FrameLoopBenchmarks.EngineFrame), 10) is not { } at10 || Mean(summary, nameof(FrameLoopBenchmarks.EngineFrame), 1_000) is not { } at1000)
        {
            new BenchRow("engine frame, fixed cost", "failed", "-", "-", $"<= {FixedGoalNs:F0} ns", false, "see the BenchmarkDotNet log").AppendTo(rowsPath);
            return 1;
        }
        // A frame's time is a fixed part plus a part per component: the line through 10 and 1,000.
        var fixedNs = at10 - (10 * (at1000 - at10) / 990);
        new BenchRow("engine frame, fixed cost (frame time at 0 components, from 10 and 1,000)", Fmt.Num(fixedNs, 1) + " ns", "-", "-", $"<= {FixedGoalNs:F0} ns", fixedNs <= FixedGoalNs,
            "input routing, main-thread queue, overlays, current-runtime switch").AppendTo(rowsPath);
        var failed = false;
        foreach (var count in FrameLoopBenchmarks.Counts)
        {
            var engine = Mean(summary, nameof(FrameLoopBenchmarks.EngineFrame), count);
            var plain = Mean(summary, nameof(FrameLoopBenchmarks.PlainLoop), count);
            var figure = $"engine frame, per component at {count:N0} components (ns)";
            var hasGoal = count >= GoalFrom;
            if (engine is null || plain is null)
            {
                failed = true;
                new BenchRow(figure, "failed", "failed", "-", hasGoal ? $"<= {RatioGoal}" : "-", false, "see the BenchmarkDotNet log").AppendTo(rowsPath);
                continue;
            }
            // The frame's fixed cost is its own row; what is left is what each component adds.
            var ours = (engine.Value - fixedNs) / count;
            var reference = plain.Value / count;
            var ratio = ours / reference;
            var (engineLow, engineHigh) = Spread(summary, nameof(FrameLoopBenchmarks.EngineFrame), count);
            var (plainLow, plainHigh) = Spread(summary, nameof(FrameLoopBenchmarks.PlainLoop), count);
            new BenchRow(figure, Fmt.Num(ours), Fmt.Num(reference), Fmt.Ratio(ratio), hasGoal ? $"<= {RatioGoal}" : "- (fixed cost dominates)", hasGoal ? ratio <= RatioGoal : null,
                $"frame {Fmt.Num(engine.Value / 1000, 2)} us less the fixed cost, against a plain loop of the same virtual calls; medians of the iterations, "
                + $"spread (fastest-slowest iteration) ours {Fmt.Num((engineLow - fixedNs) / count)}-{Fmt.Num((engineHigh - fixedNs) / count)}, "
                + $"plain loop {Fmt.Num(plainLow / count)}-{Fmt.Num(plainHigh / count)}; both tiered to full optimisation after warm-up, no profile-guided optimisation").AppendTo(rowsPath);
        }
        return failed ? 1 : 0;
    }

    /// <returns>The fastest and slowest measured iteration, per operation, in ns.</returns>
    private static (double Low, double High) Spread(Summary summary, string method, int count)
    {
        var statistics = Report(summary, method, count)?.ResultStatistics;
        return statistics is null ? (double.NaN, double.NaN) : (statistics.Min, statistics.Max);
    }

    private static BenchmarkReport? Report(Summary summary, string method, int count) =>
        summary.Reports.FirstOrDefault(r =>
            r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
            && r.BenchmarkCase.Parameters["Count"] is int c && c == count);

    private static double? Mean(Summary summary, string method, int count) => Report(summary, method, count)?.ResultStatistics?.Median;
}
