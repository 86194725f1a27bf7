using System.Diagnostics;

namespace BenchRunner;

/// <summary>How to start one program under test, and how the table shows that command.</summary>
public sealed record Launch(string File, IReadOnlyList<string> Args, IReadOnlyDictionary<string, string>? Env = null)
{
    public ProcessStartInfo Info(params string[] more) =>
        ChildProcess.Info(File, [.. Args, .. more], Env?.ToDictionary(kv => kv.Key, kv => kv.Value));

    public string Show(BenchContext ctx, params string[] more)
    {
        var env = Env is null ? "" : string.Concat(Env.Select(kv => $"{kv.Key}={kv.Value} "));
        return env + string.Join(' ', new[] { ctx.Show(File) }.Concat(Args).Concat(more).Select(a => a.StartsWith('/') ? ctx.Show(a) : a));
    }
}
