using System.Diagnostics;
using System.Globalization;
using Bench.Shared;

namespace BenchRunner;

/// <summary>
/// Process start to the first presented frame, ours against the bare window, started in turn (ours
/// first on even runs, the reference first on odd ones) so both see the same machine. The time is
/// taken here, from just before the start to the "first-frame" line on the program's stderr; the
/// start-up marks both print before that line (monotonic clock, shared by every process) give the
/// time of each phase.
/// </summary>
public static class StartupFigures
{
    public const double Goal = 1.1;
    private const string Prefix = "first-frame";
    private const string SecondScenePrefix = "second-scene";

    /// <summary>The loading screen's time on screen before it opens the main screen.</summary>
    private const double LoadingScreenMs = 2200;

    // Our phases, each from one mark to another, and what it is. Our own work before the window runs
    // on a start-up thread while the main thread opens the window; the bare window's marks are main,
    // window-open and first-frame-presented.
    private static readonly (string From, string To, string Phase)[] Phases =
    [
        ("", "main", "runtime start (process start to Main)"),
        ("start-up-thread-started", "command-line", "start-up thread: command line read"),
        ("command-line", "app-host", "start-up thread: app host set up (device folders, runtime, settings, ad services)"),
        ("app-host", "scenes", "start-up thread: scene list read, every scene checked, scene 0 built"),
        ("main", "display-checked", "main thread: command line looked at, display checked"),
        ("display-checked", "start-up-thread-started", "main thread: start-up thread started"),
        ("start-up-thread-started", "window-open", "main thread: window opened (InitWindow, hidden)"),
        ("window-open", "app-started", "main thread: waited for the start-up thread"),
        ("app-started", "window-shown", "main thread: window class, icon, shown"),
        ("window-shown", "renderer-ready", "renderer made"),
        ("renderer-ready", "first-frame-run", "first engine frame run"),
        ("first-frame-run", "first-frame-drawn", "first frame drawn (fonts, textures, draw calls)"),
        ("first-frame-drawn", "first-frame-presented", "first frame presented"),
    ];

    /// <summary>One start: milliseconds to the first frame and to each mark, from just before the process start.</summary>
    public sealed record Start(double Ms, IReadOnlyDictionary<string, double> Marks);

    /// <param name="breakdown">Also add a row per phase (medians), beside the bare window's where it has the same.</param>
    public static void Compare(BenchContext ctx, string figure, Launch ours, Launch reference, int runs, bool breakdown, string? note = null)
    {
        var command = $"{ours.Show(ctx)}  vs  {reference.Show(ctx)}";
        var oursStarts = new List<Start>();
        var refStarts = new List<Start>();
        // One untimed start of each first, so both read their files from the page cache.
        foreach (var l in new[] { ours, reference })
        {
            if (Once(l) is (null, var output))
            {
                ctx.Fail(figure, $"ratio <= {Goal}", command, $"{l.Show(ctx)} showed no first frame: {EngineFigures.LastLine(output)}");
                return;
            }
        }
        for (var i = 0; i < runs; i++)
        {
            var pair = i % 2 == 0 ? new[] { (ours, oursStarts), (reference, refStarts) } : [(reference, refStarts), (ours, oursStarts)];
            foreach (var (launch, list) in pair)
            {
                if (Once(launch).Start is { } start)
                {
                    list.Add(start);
                }
            }
        }
        var o = Stats.Median([.. oursStarts.Select(s => s.Ms)]);
        var r = Stats.Median([.. refStarts.Select(s => s.Ms)]);
        var ratio = o / r;
        var mins = $"min {Fmt.Ms(oursStarts.Min(s => s.Ms))} against {Fmt.Ms(refStarts.Min(s => s.Ms))}";
        ctx.Add(new BenchRow(figure, Fmt.Ms(o), Fmt.Ms(r), Fmt.Ratio(ratio), $"ratio <= {Goal}", ratio <= Goal,
            $"median of {oursStarts.Count}/{refStarts.Count} starts; {mins}" + (note is null ? "" : "; " + note)), command);
        if (breakdown)
        {
            AddPhases(ctx, oursStarts, refStarts, command);
            TimeToUsable(ctx, ours, r, command, ctx.Quick ? 1 : 11);
        }
    }

    /// <summary>
    /// Process start to the main screen's first frame on screen, against the bare window's first frame
    /// with the loading screen's 2.2 s added (what the app must show before it is usable), with the
    /// loading screen as its own phase.
    /// </summary>
    private static void TimeToUsable(BenchContext ctx, Launch ours, double bareFirstFrame, string command, int runs)
    {
        const string figure = "time to usable: start to the main screen's first frame";
        var starts = new List<Start>();
        for (var i = 0; i < runs; i++)
        {
            var (start, output) = Once(ours, SecondScenePrefix);
            if (start is null)
            {
                ctx.Fail(figure, "- (reported)", command, $"{ours.Show(ctx)} showed no second scene: {EngineFigures.LastLine(output)}");
                return;
            }
            starts.Add(start);
        }
        var reference = bareFirstFrame + LoadingScreenMs;
        var o = Stats.Median([.. starts.Select(s => s.Ms)]);
        ctx.Add(new BenchRow(figure, Fmt.Ms(o), Fmt.Ms(reference), Fmt.Ratio(o / reference), "- (reported)", null,
            $"median of {starts.Count} starts; reference: the bare window's first frame (median above) + the loading screen's {LoadingScreenMs / 1000:0.0} s"), command);
        ctx.Add(Row("time to usable, phase: to the loading screen's first frame", Median(starts, "", "first-frame-presented"), bareFirstFrame, "the bare window's first frame"), command);
        ctx.Add(Row("time to usable, phase: loading screen shown (to the main screen's load)", Median(starts, "first-frame-presented", "second-scene-loaded"), LoadingScreenMs, "the loading screen's own time"), command);
        ctx.Add(Row("time to usable, phase: main screen loaded to its first frame on screen", Median(starts, "second-scene-loaded", "second-scene-presented"), double.NaN, "scene load, its first-frame hooks, first draw"), command);
    }

    private static void AddPhases(BenchContext ctx, List<Start> ours, List<Start> reference, string command)
    {
        foreach (var (from, to, phase) in Phases)
        {
            var mine = Median(ours, from, to);
            // The bare window has the same phase for the runtime's start and InitWindow.
            var theirs = to switch
            {
                "main" => Median(reference, "", "main"),
                "window-open" => Median(reference, "main", "window-open"),
                _ => double.NaN,
            };
            ctx.Add(Row($"start-up phase: {phase}", mine, theirs, "median per start"), command);
        }
        ctx.Add(Row("start-up phase: our own work on the start-up thread (command line to scenes), beside InitWindow", Median(ours, "start-up-thread-started", "scenes"), 0,
            "the bare window has none; it delays the first frame only as far as the row \"waited for the start-up thread\" says"), command);
        ctx.Add(Row("start-up phase: our own work on the main thread before the window (to the start-up thread's start)", Median(ours, "main", "start-up-thread-started"), 0,
            "the bare window has none"), command);
        ctx.Add(Row("start-up phase: window open to first frame on screen", Median(ours, "window-open", "first-frame-presented"), Median(reference, "window-open", "first-frame-presented"),
            "the bare window only clears"), command);
    }

    // From "" is from just before the process start.
    private static double? Phase(Start s, string from, string to)
    {
        var begin = from == "" ? 0 : s.Marks.TryGetValue(from, out var f) ? f : double.NaN;
        return !double.IsNaN(begin) && s.Marks.TryGetValue(to, out var end) ? end - begin : null;
    }

    // NaN when no start has both marks.
    private static double Median(List<Start> starts, string from, string to) => Stats.Median([.. starts.Select(s => Phase(s, from, to)).OfType<double>()]);

    private static BenchRow Row(string figure, double ours, double reference, string note) =>
        new(figure, Fmt.Ms(ours), double.IsNaN(reference) ? "-" : Fmt.Ms(reference), double.IsNaN(reference) || reference <= 0 ? "-" : Fmt.Ratio(ours / reference),
            "- (breakdown)", null, note);

    /// <returns>The start, or null if no first frame came; and what the program printed.</returns>
    public static (Start? Start, string Output) Once(Launch launch, string prefix = Prefix)
    {
        var (process, elapsed, output, startedAt) = ChildProcess.StartUntil(launch.Info(), prefix, TimeSpan.FromSeconds(30));
        if (process is null)
        {
            return (null, output);
        }
        ChildProcess.Stop(process);
        var startNs = startedAt * (1e9 / Stopwatch.Frequency);
        var marks = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[0] == "startup-mark" && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var ns))
            {
                marks[parts[1]] = (ns - startNs) / 1e6;
            }
        }
        return (new Start(elapsed.TotalMilliseconds, marks), output);
    }
}
