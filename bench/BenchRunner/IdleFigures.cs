using Bench.Shared;

namespace BenchRunner;

/// <summary>
/// CPU seconds used over the same stretch of wall time by ours and by the bare window, both running
/// at once under the same display, so whatever else loads the machine loads both.
/// </summary>
public static class IdleFigures
{
    public const double Goal = 1.2;

    /// <param name="settle">Time after the first frame before the measured stretch (for ours: until the main screen and its banner are up).</param>
    public static void Compare(BenchContext ctx, string figure, Launch ours, Launch reference, TimeSpan settle, TimeSpan measure, int runs, string? note = null)
    {
        var command = $"{ours.Show(ctx)}  vs  {reference.Show(ctx)}  (CPU over {measure.TotalSeconds:F0} s)";
        var oursCpu = new List<double>();
        var refCpu = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (pair, failure) = Once(ours, reference, settle, measure);
            if (pair is null)
            {
                ctx.Fail(figure, $"ratio <= {Goal}", command, failure);
                return;
            }
            oursCpu.Add(pair.Value.Ours);
            refCpu.Add(pair.Value.Reference);
        }
        var ratios = oursCpu.Zip(refCpu, (o, r) => o / r).ToList();
        var ratio = Stats.Median(ratios);
        ctx.Add(new BenchRow(figure, $"{Fmt.Num(Stats.Median(oursCpu))} s", $"{Fmt.Num(Stats.Median(refCpu))} s", Fmt.Ratio(ratio), $"ratio <= {Goal}", ratio <= Goal,
            $"median of {runs}; " + note), command);
    }

    private static ((double Ours, double Reference)? Cpu, string Failure) Once(Launch ours, Launch reference, TimeSpan settle, TimeSpan measure)
    {
        var a = ChildProcess.StartUntil(ours.Info(), "first-frame", TimeSpan.FromSeconds(30));
        var b = ChildProcess.StartUntil(reference.Info(), "first-frame", TimeSpan.FromSeconds(30));
        try
        {
            if (a.Process is null || b.Process is null)
            {
                return (null, $"no first frame: {EngineFigures.LastLine(a.Process is null ? a.Output : b.Output)}");
            }
            Thread.Sleep(settle);
            var a0 = ProcStat.CpuSeconds(a.Process.Id);
            var b0 = ProcStat.CpuSeconds(b.Process.Id);
            Thread.Sleep(measure);
            if (a.Process.HasExited || b.Process.HasExited)
            {
                return (null, "a program ended during the measurement");
            }
            return ((ProcStat.CpuSeconds(a.Process.Id) - a0, ProcStat.CpuSeconds(b.Process.Id) - b0), "");
        }
        finally
        {
            foreach (var p in new[] { a.Process, b.Process })
            {
                if (p is not null)
                {
                    ChildProcess.Stop(p);
                }
            }
        }
    }
}
