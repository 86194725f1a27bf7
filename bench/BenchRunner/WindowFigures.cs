using System.Globalization;
using Bench.Shared;
using TestSupport;

namespace BenchRunner;

/// <summary>
/// Start-up and idle cost of the app's window against the bare Raylib window, under the same X
/// server. Full runs use the published builds (self-contained linux-x64, the bare window published
/// the same way as the app) and try the start-up options; the quick pass uses the Release build output.
/// </summary>
public static class WindowFigures
{
    // Start-up of the app as shipped, and with the publishing options it replaced, for what each gives.
    private static readonly (string Folder, string Name, bool Breakdown)[] Variants =
    [
        ("app", "published as shipped: trimmed, one ReadyToRun image with the runtime", true),
        ("app-r2r", "published with ReadyToRun per assembly, untrimmed (the former default)", false),
        ("app-jit", "published without ReadyToRun, untrimmed", false),
    ];

    public static void Startup(BenchContext ctx, string? publish)
    {
        var storage = Path.Combine(ctx.Temp, "window-device");
        if (ctx.Quick || publish is null)
        {
            StartupFigures.Compare(ctx, "start-up to first frame (Release build)", App(ctx.BenchOutput("InstallBench", "ModInstaller"), storage), Bare(ctx.BenchOutput("BareWindow", "BareWindow")),
                runs: 1, breakdown: true);
            return;
        }
        var bare = Bare(Path.Combine(publish, "bare", "BareWindow"));
        foreach (var (folder, name, breakdown) in Variants)
        {
            var exe = Path.Combine(publish, folder, "ModInstaller");
            if (!File.Exists(exe))
            {
                ctx.Fail($"start-up to first frame ({name})", $"ratio <= {StartupFigures.Goal}", $"dotnet publish ... -o {ctx.Show(Path.Combine(publish, folder))}", $"not published: see {ctx.Show(Path.Combine(publish, folder + ".log"))}");
                continue;
            }
            StartupFigures.Compare(ctx, $"start-up to first frame ({name})", App(exe, storage), bare, runs: breakdown ? 41 : 21, breakdown);
        }
    }

    public static void Idle(BenchContext ctx, string? publish)
    {
        var storage = Path.Combine(ctx.Temp, "idle-device");
        var measure = TimeSpan.FromSeconds(ctx.Quick ? 1 : 10);
        var settle = TimeSpan.FromSeconds(ctx.Quick ? 3 : 4);
        var seconds = (settle + measure + TimeSpan.FromSeconds(8)).TotalSeconds.ToString("F0", CultureInfo.InvariantCulture);
        var (app, bare) = ctx.Quick || publish is null
            ? (ctx.BenchOutput("InstallBench", "ModInstaller"), ctx.BenchOutput("BareWindow", "BareWindow"))
            : (Path.Combine(publish, "app", "ModInstaller"), Path.Combine(publish, "bare", "BareWindow"));
        var runs = ctx.Quick ? 1 : 3;
        var picture = Path.Combine(ctx.Temp, "main-screen.rgba");
        (int Width, int Height)? size = null;
        // The floor shows what ours shows: its window is read once, the first time ours is up.
        Func<int, Launch?> Floor(string present) => pid =>
        {
            size ??= WindowCapture.SaveRgba(pid, picture);
            return size is { } s
                ? new Launch(bare, ["--image", picture, Text(s.Width), Text(s.Height), "--present", present, "--seconds", seconds])
                : null;
        };
        var where = $"{settle.TotalSeconds:F0} s after the first frame (main screen, banner and rate prompt up); the floor: the bare window showing the same pixels, read from ours' window";

        var everyFrame = IdleFigures.Measure(ctx, "idle CPU, every frame presented", App(app, storage, "--present-every-frame"), Floor("every-frame"), settle, measure, runs, out var command);
        if (everyFrame is not null)
        {
            IdleFigures.AddCpuRow(ctx, "idle CPU, every frame presented (60 fps)", everyFrame, command, where);
        }
        var ours = IdleFigures.Measure(ctx, "idle CPU, unchanged picture left up", App(app, storage), Floor("on-change"), settle, measure, runs, out command);
        if (ours is not null)
        {
            IdleFigures.AddCpuRow(ctx, "idle CPU, unchanged picture left up (the app's policy; input read at 60 fps)", ours, command, where);
            var rss = Stats.Median([.. ours.Select(p => (double)p.OursRss)]);
            var floorRss = Stats.Median([.. ours.Select(p => (double)p.FloorRss)]);
            ctx.Add(new BenchRow("idle memory in the window (RSS)", Fmt.MiB(rss), Fmt.MiB(floorRss) + " (floor)", Fmt.Ratio(rss / floorRss), "- (reported)", null,
                $"median of {ours.Count} ({Spread(ours.Select(p => p.OursRss))}; floor {Spread(ours.Select(p => p.FloorRss))}), at the end of the measured stretch"), command);
        }
        HeadlessIdleMemory(ctx, runs);
        SizeFigures.Run(ctx, ctx.Quick ? null : publish);
    }

    // The same app on the headless host, for what the window and its software GL add.
    private static void HeadlessIdleMemory(BenchContext ctx, int runs)
    {
        var exe = ctx.BenchOutput("InstallBench", "InstallBench");
        var assets = Path.Combine(ctx.Temp, "idle-assets");
        Directory.CreateDirectory(assets);
        File.WriteAllBytes(Path.Combine(assets, SampleMod.FileName), new byte[1024]);
        var launch = new Launch(exe, ["--api", "34", "--assets", assets, "--device", Path.Combine(ctx.Temp, "idle-headless-device"), "--idle-only"]);
        var figure = "idle memory on the headless host (RSS)";
        var values = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (code, output, err, _) = ChildProcess.Run(launch.Info(), TimeSpan.FromMinutes(2));
            var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            var report = line is null ? null : System.Text.Json.JsonSerializer.Deserialize<InstallReport>(line);
            if (code != 0 || report is null || !report.Ok)
            {
                ctx.Fail(figure, "- (reported)", launch.Show(ctx), report?.Error ?? $"exit {code}: {EngineFigures.LastLine(err)}");
                return;
            }
            values.Add(report.IdleRssBytes);
        }
        ctx.Add(new BenchRow(figure, Fmt.MiB(Stats.Median(values)), "-", "-", "- (reported)", null, $"median of {values.Count}; main screen, no window"), launch.Show(ctx));
    }

    private static string Spread(IEnumerable<long> bytes) =>
        $"{Fmt.MiB(bytes.Min())}-{Fmt.MiB(bytes.Max())}";

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Launch App(string exe, string storage, params string[] more) =>
        new(exe, ["--storage", storage, "--report-first-frame", .. more]);

    private static Launch Bare(string exe) => new(exe, []);
}
