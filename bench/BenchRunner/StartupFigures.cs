using Bench.Shared;

namespace BenchRunner;

/// <summary>
/// Process start to the first presented frame, ours against the bare window, started in turn (ours
/// first on even runs, the reference first on odd ones) so both see the same machine. The time is
/// taken here, from just before the start to the "first-frame" line on the program's stderr.
/// </summary>
public static class StartupFigures
{
    public const double Goal = 1.3;
    private const string Prefix = "first-frame";

    public static void Compare(BenchContext ctx, string figure, Launch ours, Launch reference, int runs, string? note = null)
    {
        var command = $"{ours.Show(ctx)}  vs  {reference.Show(ctx)}";
        var oursMs = new List<double>();
        var refMs = new List<double>();
        // One untimed start of each first, so both read their files from the page cache.
        foreach (var l in new[] { ours, reference })
        {
            var (ms, output) = Once(l);
            if (ms is null)
            {
                ctx.Fail(figure, $"ratio <= {Goal}", command, $"{l.Show(ctx)} showed no first frame: {EngineFigures.LastLine(output)}");
                return;
            }
        }
        for (var i = 0; i < runs; i++)
        {
            var pair = i % 2 == 0 ? new[] { (ours, oursMs), (reference, refMs) } : [(reference, refMs), (ours, oursMs)];
            foreach (var (launch, list) in pair)
            {
                if (Once(launch).Ms is { } ms)
                {
                    list.Add(ms);
                }
            }
        }
        var o = Stats.Median(oursMs);
        var r = Stats.Median(refMs);
        var ratio = o / r;
        ctx.Add(new BenchRow(figure, Fmt.Ms(o), Fmt.Ms(r), Fmt.Ratio(ratio), $"ratio <= {Goal}", ratio <= Goal,
            $"median of {oursMs.Count}/{refMs.Count} starts" + (note is null ? "" : "; " + note)), command);
    }

    /// <returns>Milliseconds to the first frame, or null if it never came; and what the program printed.</returns>
    public static (double? Ms, string Output) Once(Launch launch)
    {
        var (process, elapsed, output) = ChildProcess.StartUntil(launch.Info(), Prefix, TimeSpan.FromSeconds(30));
        if (process is null)
        {
            return (null, output);
        }
        ChildProcess.Stop(process);
        return (elapsed.TotalMilliseconds, output);
    }
}
