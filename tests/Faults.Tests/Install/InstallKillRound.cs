using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Faults.Tests.Install;

/// <summary>
/// One run of the install runner (the real app pressing its install button again and again),
/// ended by a signal at a random moment: before the app is up, or somewhere among its installs.
/// </summary>
internal static class InstallKillRound
{
    public const int SigKill = 9;
    public const int SigTerm = 15;

    private static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "InstallRunner");

    public const int SigHup = 1;
    public const int SigInt = 2;

    /// <summary>What the run did before the signal: the installs it finished, the time the first took, what went wrong, and how it ended.</summary>
    public readonly record struct Outcome(int Installs, TimeSpan? FirstInstall, string? Trouble, int ExitCode, IReadOnlyList<string> Lines);

    /// <param name="killWithin">The signal comes at a random moment this long after the app is up (or after the start, for an early kill).</param>
    public static Outcome Run(string deviceRoot, int apiLevel, string assets, string? picked, int signal, bool early, TimeSpan killWithin, Random random) =>
        Run(deviceRoot, apiLevel, assets, picked, signal, early, _ => SettingsWriter.KillRound.SpinFor(random.NextDouble() * killWithin));

    /// <summary>Runs <paramref name="meanwhile"/> (given the number of installs so far) once the app is up, then kills it.</summary>
    public static Outcome RunAlongside(string deviceRoot, int apiLevel, string assets, string? picked, Action<Func<int>> meanwhile, int signal = SigKill) =>
        Run(deviceRoot, apiLevel, assets, picked, signal, early: false, meanwhile);

    /// <summary>A run under a file-size limit (ulimit -f, in KiB), which must end on its own within a minute.</summary>
    public static Outcome RunLimited(string deviceRoot, int apiLevel, string assets, string? picked, int fileSizeLimitKiB) =>
        Run(deviceRoot, apiLevel, assets, picked, SigKill, early: false, null, fileSizeLimitKiB);

    private static Outcome Run(string deviceRoot, int apiLevel, string assets, string? picked, int signal, bool early, Action<Func<int>>? beforeTheSignal, int? fileSizeLimitKiB = null)
    {
        var info = new ProcessStartInfo(fileSizeLimitKiB is null ? ProgramPath : "/bin/sh") { RedirectStandardOutput = true, UseShellExecute = false };
        if (fileSizeLimitKiB is { } limit)
        {
            // The shell sets the limit and becomes the runner, so the limit is all that differs.
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"ulimit -f {limit} && exec \"$0\" \"$@\"");
            info.ArgumentList.Add(ProgramPath);
        }
        foreach (var arg in new[] { deviceRoot, apiLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), assets })
        {
            info.ArgumentList.Add(arg);
        }
        if (picked is not null)
        {
            info.ArgumentList.Add(picked);
        }
        // A killed runtime cannot remove its diagnostics pipes from the temp folder; open none.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        // A round costs mostly the child's start-up; profile-guided tiering only slows that down.
        info.Environment["DOTNET_TieredPGO"] = "0";

        var lines = new List<(string Text, TimeSpan At)>();
        var clock = Stopwatch.StartNew();
        using var ready = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add((e.Data, clock.Elapsed));
            }
            if (e.Data == "ready")
            {
                ready.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        string? trouble = null;
        try
        {
            int Installs()
            {
                lock (lines)
                {
                    return lines.Count(l => l.Text.StartsWith("installed ", StringComparison.Ordinal));
                }
            }
            if (beforeTheSignal is null)
            {
                trouble = process.WaitForExit(TimeSpan.FromSeconds(60)) ? null : "the app did not end on its own";
            }
            else if (early || ready.Wait(TimeSpan.FromSeconds(60)))
            {
                beforeTheSignal(Installs);
            }
            else
            {
                trouble = "the app never came up";
            }
        }
        finally
        {
            if (!process.HasExited && Signal(process.Id, signal) != 0 && !process.HasExited)
            {
                process.Kill();
            }
            if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            {
                trouble ??= $"the app did not end on signal {signal}";
                process.Kill();
            }
            process.WaitForExit();
        }
        lock (lines)
        {
            var readyAt = lines.FirstOrDefault(l => l.Text == "ready").At;
            var first = lines.FirstOrDefault(l => l.Text == "installed 1");
            trouble ??= lines.FirstOrDefault(l => l.Text.StartsWith("LOG ", StringComparison.Ordinal)).Text;
            return new Outcome(lines.Count(l => l.Text.StartsWith("installed ", StringComparison.Ordinal)), first.Text is null ? null : first.At - readyAt, trouble,
                process.ExitCode, [.. lines.Select(l => l.Text)]);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);
}
