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
    public static void Compare(BenchContext ctx, string figure, Launch ours, Launch reference, TimeSpan settle, TimeSpan measure, string? note = null)
    {
        var command = $"{ours.Show(ctx)}  vs  {reference.Show(ctx)}  (CPU over {measure.TotalSeconds:F0} s)";
        var a = ChildProcess.StartUntil(ours.Info(), "first-frame", TimeSpan.FromSeconds(30));
        var b = ChildProcess.StartUntil(reference.Info(), "first-frame", TimeSpan.FromSeconds(30));
        try
        {
            if (a.Process is null || b.Process is null)
            {
                ctx.Fail(figure, $"ratio <= {Goal}", command, $"no first frame: {EngineFigures.LastLine(a.Process is null ? a.Output : b.Output)}");
                return;
            }
            Thread.Sleep(settle);
            var a0 = ProcStat.CpuSeconds(a.Process.Id);
            var b0 = ProcStat.CpuSeconds(b.Process.Id);
            Thread.Sleep(measure);
            var oursCpu = ProcStat.CpuSeconds(a.Process.Id) - a0;
            var refCpu = ProcStat.CpuSeconds(b.Process.Id) - b0;
            var ratio = oursCpu / refCpu;
            ctx.Add(new BenchRow(figure, $"{Fmt.Num(oursCpu)} s", $"{Fmt.Num(refCpu)} s", Fmt.Ratio(ratio), $"ratio <= {Goal}", ratio <= Goal, note), command);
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
