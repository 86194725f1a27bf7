using System.Text.Json;
using Bench.Shared;
using TestSupport;

namespace BenchRunner;

/// <summary>
/// The app's installs (InstallBench: a first and a repeated install in one process, in the app's
/// window when a display is there, else headless) against one `cp` of the mod to the same
/// destination on the same file system, the user's job; the reference's page cache is as warm as
/// ours. `cp asset staging &amp;&amp; cp staging dest` (what the install did before its copy became a link)
/// is kept as a secondary row. Ours and the references are taken in turn.
/// </summary>
public static class InstallFigures
{
    public const double TimeGoal = 1.10;
    public const double MemoryGoalMiB = 64;

    private static readonly (string Name, long Bytes, int FullRuns)[] Sizes =
    [
        ("1 MiB", 1L << 20, 9),
        ("64 MiB", 64L << 20, 5),
        ("1 GiB", 1L << 30, 5),
    ];

    public static void Run(BenchContext ctx)
    {
        var exe = ctx.BenchOutput("InstallBench", "InstallBench");
        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var sizes = ctx.Quick ? Sizes.Take(2) : Sizes;
        foreach (var (route, api) in new[] { ("Download route", 28), ("picker route", 34) })
        {
            foreach (var (name, bytes, fullRuns) in sizes)
            {
                Measure(ctx, exe, window, route, api, name, bytes, ctx.Quick ? 1 : fullRuns, isGoalSize: bytes == 1L << 30);
            }
        }
    }

    private static void Measure(BenchContext ctx, string exe, bool window, string route, int api, string sizeName, long bytes, int runs, bool isGoalSize)
    {
        var folder = Path.Combine(ctx.Temp, "install");
        var assets = Path.Combine(folder, "assets-" + bytes);
        var device = Path.Combine(folder, "device");
        var picked = Path.Combine(folder, "picked");
        var asset = Path.Combine(assets, SampleMod.FileName);
        WriteAsset(asset, bytes);
        var host = window ? "window" : "headless";
        var figure = $"install, {route} (API {api}), {sizeName}";
        List<string> args = ["--api", api.ToString(System.Globalization.CultureInfo.InvariantCulture), "--assets", assets, "--device", device];
        if (api >= 29)
        {
            args.AddRange(["--pick", picked]);
        }
        if (window)
        {
            args.Add("--window");
        }
        var ours = new Launch(exe, args);
        var first = new List<double>();
        var repeat = new List<double>();
        var refFirst = new List<double>();
        var refRepeat = new List<double>();
        var twoFirst = new List<double>();
        var twoRepeat = new List<double>();
        var memory = new List<double>();
        InstallReport? last = null;
        try
        {
            for (var i = 0; i < runs; i++)
            {
                foreach (var oursTurn in i % 2 == 0 ? new[] { true, false } : [false, true])
                {
                    if (oursTurn)
                    {
                        Clean(last, picked);
                        last = RunOurs(ctx, ours);
                        first.Add(last.FirstMs);
                        repeat.Add(last.RepeatMs);
                        memory.Add(last.PeakRssBytes - last.IdleRssBytes);
                    }
                    else if (last is not null)
                    {
                        // The same files ours used; the reference's second copy goes to a second name,
                        // or on the Download route to the same one, the first taken away.
                        var secondDest = api >= 29 ? Path.Combine(picked, "reference-second" + Path.GetExtension(SampleMod.FileName)) : last.FirstDestination;
                        Clean(last, picked);
                        refFirst.Add(CopyOnce(last.AssetPath, last.FirstDestination));
                        if (api < 29)
                        {
                            File.Delete(last.FirstDestination);
                        }
                        refRepeat.Add(CopyOnce(last.AssetPath, secondDest));
                        Clean(last, picked);
                        twoFirst.Add(CopyTwice(last.AssetPath, last.StagingPath, last.FirstDestination));
                        if (api < 29)
                        {
                            File.Delete(last.FirstDestination);
                        }
                        twoRepeat.Add(CopyTwice(last.AssetPath, last.StagingPath, secondDest));
                    }
                }
            }
        }
        catch (InvalidOperationException ex)
        {
            ctx.Fail(figure, isGoalSize ? $"ratio <= {TimeGoal}" : "-", ours.Show(ctx), ex.Message);
            return;
        }
        finally
        {
            Clean(last, picked);
        }
        var command = $"{ours.Show(ctx)}  vs  cp ASSET DEST (one copy, same file system)";
        var twoCommand = $"{ours.Show(ctx)}  vs  cp ASSET STAGING && cp STAGING DEST, twice in a row";
        foreach (var (what, o, r, two) in new[] { ("first install", first, refFirst, twoFirst), ("repeated install", repeat, refRepeat, twoRepeat) })
        {
            var om = Stats.Median(o);
            var rm = Stats.Median(r);
            var ratio = om / rm;
            var repeated = what == "repeated install" ? "; over the staging file the first left" : "";
            ctx.Add(new BenchRow($"{figure}: {what} ({host})", Fmt.Ms(om), Fmt.Ms(rm), Fmt.Ratio(ratio), isGoalSize ? $"ratio <= {TimeGoal}" : "- (growth)", isGoalSize ? ratio <= TimeGoal : null,
                $"median of {o.Count}/{r.Count}; ours {Fmt.Ms(o.Min())} to {Fmt.Ms(o.Max())}, one cp {Fmt.Ms(r.Min())} to {Fmt.Ms(r.Max())}{repeated}"), command);
            var tm = Stats.Median(two);
            ctx.Add(new BenchRow($"{figure}: {what} ({host}), secondary: against two cp", Fmt.Ms(om), Fmt.Ms(tm), Fmt.Ratio(om / tm), "- (secondary)", null,
                $"median of {o.Count}/{two.Count}; two cp {Fmt.Ms(two.Min())} to {Fmt.Ms(two.Max())}{repeated}"), twoCommand);
        }
        var mem = memory.Max();
        ctx.Add(new BenchRow($"{figure}: peak RSS over idle ({host})", Fmt.MiB(mem), "-", "-", isGoalSize ? $"<= {MemoryGoalMiB} MiB" : "- (growth)", isGoalSize ? mem <= MemoryGoalMiB * 1024 * 1024 : null,
            $"worst of {memory.Count}, first install; idle {Fmt.MiB(last!.IdleRssBytes)}{(last.PeakWasReset ? "" : "; peak not reset, includes start-up")}"), ours.Show(ctx));
    }

    private static InstallReport RunOurs(BenchContext ctx, Launch ours)
    {
        Sync();
        var (code, output, err, _) = ChildProcess.Run(ours.Info(), TimeSpan.FromMinutes(5));
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
        var report = line is null ? null : JsonSerializer.Deserialize<InstallReport>(line);
        if (code != 0 || report is null || !report.Ok)
        {
            throw new InvalidOperationException($"{ours.Show(ctx)} failed (exit {code}): {report?.Error ?? EngineFigures.LastLine(err + output)}");
        }
        return report;
    }

    /// <returns>Wall milliseconds of `cp asset dest`.</returns>
    private static double CopyOnce(string asset, string destination) => Wall(ChildProcess.Info("cp", [asset, destination]));

    /// <returns>Wall milliseconds of `cp asset staging &amp;&amp; cp staging dest`.</returns>
    private static double CopyTwice(string asset, string staging, string destination) =>
        Wall(ChildProcess.Info("sh", ["-c", "cp \"$1\" \"$2\" && cp \"$2\" \"$3\"", "sh", asset, staging, destination]));

    private static double Wall(System.Diagnostics.ProcessStartInfo info)
    {
        var (code, _, err, wall) = ChildProcess.Run(info, TimeSpan.FromMinutes(5));
        if (code != 0)
        {
            throw new InvalidOperationException($"the reference cp failed: {err.Trim()}");
        }
        return wall.TotalMilliseconds;
    }

    /// <summary>
    /// Every run starts from no staging copy and no destination, after a sync, so no run pays for
    /// another's write-back; the second install of a run does pay for its first, on both sides.
    /// </summary>
    private static void Clean(InstallReport? paths, string picked)
    {
        if (paths is not null)
        {
            File.Delete(paths.StagingPath);
            File.Delete(paths.FirstDestination);
            File.Delete(paths.RepeatDestination);
        }
        if (Directory.Exists(picked))
        {
            Directory.Delete(picked, recursive: true);
        }
        Directory.CreateDirectory(picked);
        Sync();
    }

    private static void Sync() => ChildProcess.Run(ChildProcess.Info("sync", []), TimeSpan.FromMinutes(5));

    private static void WriteAsset(string path, long bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes)
        {
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var block = new byte[Math.Min(bytes, 1 << 20)];
        new Random(bytes.GetHashCode()).NextBytes(block);
        using var f = File.Create(path);
        for (long written = 0; written < bytes; written += block.Length)
        {
            block[0]++;
            f.Write(block, 0, (int)Math.Min(block.Length, bytes - written));
        }
    }
}
