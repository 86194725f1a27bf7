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
    public const double RatioGoal = 3.0;

    /// <summary>Largest spread of the ratio across counts still called flat.</summary>
    public const double FlatGoal = 1.5;

    public static int Run(bool quick, string rowsPath, string artifacts)
    {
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
        var ratios = new List<double>();
        var failed = false;
        foreach (var count in FrameLoopBenchmarks.Counts)
        {
            var engine = Mean(summary, nameof(FrameLoopBenchmarks.EngineFrame), count);
            var plain = Mean(summary, nameof(FrameLoopBenchmarks.PlainLoop), count);
            if (engine is null || plain is null)
            {
                failed = true;
                new BenchRow($"engine frame, {count:N0} components", "failed", "failed", "-", $"<= {RatioGoal}", false, "see the BenchmarkDotNet log").AppendTo(rowsPath);
                continue;
            }
            var ours = engine.Value / count;
            var reference = plain.Value / count;
            var ratio = ours / reference;
            ratios.Add(ratio);
            new BenchRow(
                $"engine frame, {count:N0} components (ns/component)",
                Fmt.Num(ours),
                Fmt.Num(reference),
                Fmt.Ratio(ratio),
                $"<= {RatioGoal}",
                ratio <= RatioGoal).AppendTo(rowsPath);
        }
        if (ratios.Count > 1)
        {
            var spread = ratios.Max() / ratios.Min();
            new BenchRow(
                "engine frame ratio, spread across counts (max/min)",
                Fmt.Ratio(spread),
                "-",
                "-",
                $"<= {FlatGoal} (flat)",
                spread <= FlatGoal).AppendTo(rowsPath);
        }
        return failed ? 1 : 0;
    }

    private static double? Mean(Summary summary, string method, int count)
    {
        var report = summary.Reports.FirstOrDefault(r =>
            r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
            && r.BenchmarkCase.Parameters["Count"] is int c && c == count);
        return report?.ResultStatistics?.Median;
    }
}
