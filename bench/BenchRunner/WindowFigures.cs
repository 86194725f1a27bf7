namespace BenchRunner;

/// <summary>
/// Start-up and idle cost of the app's window against the bare Raylib window, under the same X
/// server. Full runs use the published builds (self-contained linux-x64) and try the start-up
/// options; the quick pass uses the Release build output.
/// </summary>
public static class WindowFigures
{
    // Start-up options tried on top of the plain publish: separate publishes, or runtime settings.
    private static readonly (string Folder, string Name, Dictionary<string, string>? Env)[] Variants =
    [
        ("app", "published, ReadyToRun (the app's default)", null),
        ("app-jit", "published without ReadyToRun", null),
        ("app-trimmed", "published, ReadyToRun + trimmed", null),
        ("app", "published, ReadyToRun, tiered PGO off", new() { ["DOTNET_TieredPGO"] = "0" }),
        ("app-jit", "published without ReadyToRun, tiered PGO off", new() { ["DOTNET_TieredPGO"] = "0" }),
    ];

    public static void Startup(BenchContext ctx, string? publish)
    {
        var storage = Path.Combine(ctx.Temp, "window-device");
        if (ctx.Quick || publish is null)
        {
            StartupFigures.Compare(ctx, "start-up to first frame (Release build)", App(ctx.BenchOutput("InstallBench", "ModInstaller"), storage), Bare(ctx.BenchOutput("BareWindow", "BareWindow")), runs: 1);
            return;
        }
        var bare = Bare(Path.Combine(publish, "bare", "BareWindow"));
        foreach (var (folder, name, env) in Variants)
        {
            var exe = Path.Combine(publish, folder, "ModInstaller");
            if (!File.Exists(exe))
            {
                ctx.Fail($"start-up to first frame ({name})", $"ratio <= {StartupFigures.Goal}", $"dotnet publish ... -o {ctx.Show(Path.Combine(publish, folder))}", $"not published: see {ctx.Show(Path.Combine(publish, folder + ".log"))}");
                continue;
            }
            StartupFigures.Compare(ctx, $"start-up to first frame ({name})", App(exe, storage, env), bare, runs: 11);
        }
    }

    public static void Idle(BenchContext ctx, string? publish)
    {
        var storage = Path.Combine(ctx.Temp, "idle-device");
        var measure = TimeSpan.FromSeconds(ctx.Quick ? 1 : 10);
        var settle = TimeSpan.FromSeconds(ctx.Quick ? 3 : 4);
        var seconds = (settle + measure + TimeSpan.FromSeconds(5)).TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        var (app, bare) = ctx.Quick || publish is null
            ? (ctx.BenchOutput("InstallBench", "ModInstaller"), ctx.BenchOutput("BareWindow", "BareWindow"))
            : (Path.Combine(publish, "app", "ModInstaller"), Path.Combine(publish, "bare", "BareWindow"));
        var runs = ctx.Quick ? 1 : 3;
        IdleFigures.Compare(ctx, "idle CPU on the main screen with the banner, 60 fps", App(app, storage), new Launch(bare, ["--seconds", seconds]), settle, measure, runs,
            $"both at once, {settle.TotalSeconds:F0} s after the first frame (main screen and banner up)");
    }

    private static Launch App(string exe, string storage, Dictionary<string, string>? env = null) =>
        new(exe, ["--storage", storage, "--report-first-frame"], env);

    private static Launch Bare(string exe) => new(exe, []);
}
