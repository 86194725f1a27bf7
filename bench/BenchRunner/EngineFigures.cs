using Bench.Shared;

namespace BenchRunner;

/// <summary>Engine scale and scene loads: run by EngineBench, which hands its rows back in a file.</summary>
public static class EngineFigures
{
    public static void Run(BenchContext ctx)
    {
        var dll = ctx.BenchOutput("EngineBench", "EngineBench.dll");
        Sub(ctx, dll, "frame-loop", ["--artifacts", Path.Combine(ctx.Results, "enginebench")], "engine frame", $"<= {3}", TimeSpan.FromMinutes(10));
        Sub(ctx, dll, "scene-load", [], "scene load from file", "p99 <= 2 ms", TimeSpan.FromMinutes(5));
        Sub(ctx, dll, "app-scenes", [], "scene load from file, app scenes", "p99 <= 2 ms", TimeSpan.FromMinutes(5));
    }

    /// <summary>Runs one EngineBench command and adds its rows; a crash becomes a failed row.</summary>
    public static void Sub(BenchContext ctx, string dll, string command, string[] extra, string figure, string goal, TimeSpan timeout)
    {
        var rows = Path.Combine(ctx.Temp, $"rows-{command}.jsonl");
        File.Delete(rows);
        List<string> args = [dll, command, .. extra];
        if (ctx.Quick)
        {
            args.Add("--quick");
        }
        var shown = "dotnet " + string.Join(' ', args.Select((a, i) => i == 0 ? ctx.Show(a) : a.StartsWith('/') ? ctx.Show(a) : a));
        Console.Error.WriteLine($"{command}: {shown}");
        args.AddRange(["--rows", rows]);
        var (code, _, err, _) = ChildProcess.Run(ChildProcess.Info("dotnet", args), timeout);
        if (File.Exists(rows))
        {
            foreach (var line in File.ReadAllLines(rows).Where(l => l.Length > 0))
            {
                ctx.Add(BenchRow.FromJson(line), shown);
            }
        }
        if (code != 0)
        {
            ctx.Fail(figure, goal, shown, $"exit code {code}: {LastLine(err)}");
        }
    }

    public static string LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
}
