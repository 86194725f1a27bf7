using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Settings;

namespace SettingsWriter;

/// <summary>
/// One round of a kill test, shared by the test projects: start this program on a settings file, kill
/// it with SIGKILL at a random moment, then load the file and check that it is whole and holds every
/// value the writer had acknowledged.
/// </summary>
public static class KillRound
{
    public static string ProgramPath { get; } =
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "SettingsWriter.exe" : "SettingsWriter");

    /// <summary>How to start this program on a settings file, its acknowledgements on standard output.</summary>
    public static ProcessStartInfo WriterStart(string settingsPath)
    {
        var info = new ProcessStartInfo(ProgramPath) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(settingsPath);
        // A killed runtime cannot remove its diagnostics pipes from the temp folder; open none.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
    }

    /// <summary>
    /// Runs one round. <paramref name="stored"/> is the value the file held before it; an early kill
    /// lands anywhere from start-up to the first writes, a late one somewhere among the writes.
    /// </summary>
    public static KillOutcome Run(string settingsPath, int stored, bool earlyKill, Random random)
    {
        var (acks, trouble) = RunAndKill(settingsPath, earlyKill, random);
        if (trouble is not null)
        {
            return new KillOutcome(stored, stored, acks.Count, trouble);
        }
        for (var i = 0; i < acks.Count; i++)
        {
            if (acks[i] != stored + 1 + i)
            {
                return new KillOutcome(stored, stored, acks.Count, $"acknowledged {acks[i]} where {stored + 1 + i} was due");
            }
        }
        var lastAcked = acks.Count > 0 ? acks[^1] : stored;
        return Check(settingsPath, lastAcked, acks.Count);
    }

    private static KillOutcome Check(string settingsPath, int lastAcked, int acks)
    {
        var log = new EngineLog(echoToStderr: false);
        var store = new SettingsStore(settingsPath, log);
        var value = store.GetInt("n");
        string? problem = null;
        if (log.Entries.FirstOrDefault(e => e.Level != LogLevel.Info) is { } entry)
        {
            problem = $"loading logged {entry}";
        }
        else if (value < lastAcked || value > lastAcked + 1)
        {
            // One more than acknowledged is a write that finished just before the kill, ahead of its print.
            problem = $"the file holds {value}, last acknowledged {lastAcked}";
        }
        else if (Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(settingsPath))!, "*.tmp").Length != 0)
        {
            problem = "a temp file was left after loading";
        }
        else if (!OperatingSystem.IsWindows() && File.Exists(settingsPath)
            && File.GetUnixFileMode(settingsPath) != (UnixFileMode.UserRead | UnixFileMode.UserWrite))
        {
            problem = $"the file has mode {File.GetUnixFileMode(settingsPath)}, not owner read and write only";
        }
        return new KillOutcome(value, lastAcked, acks, problem);
    }

    /// <returns>The values the child acknowledged before it died, in order, or what went wrong.</returns>
    private static (List<int> Acks, string? Trouble) RunAndKill(string settingsPath, bool earlyKill, Random random)
    {
        var info = WriterStart(settingsPath);

        var lines = new List<string>();
        using var firstLine = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(e.Data);
            }
            firstLine.Set();
        };
        process.Start();
        process.BeginOutputReadLine();

        string? trouble = null;
        if (earlyKill)
        {
            Thread.Sleep(random.Next(0, 120));
        }
        else if (firstLine.Wait(TimeSpan.FromSeconds(30)))
        {
            SpinFor(TimeSpan.FromMicroseconds(random.Next(0, 20_000)));
        }
        else
        {
            trouble = "the writer never acknowledged a write";
        }
        process.Kill();
        process.WaitForExit();

        lock (lines)
        {
            var acks = new List<int>();
            foreach (var line in lines)
            {
                if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                {
                    acks.Add(n);
                }
                else
                {
                    trouble ??= $"the writer reported {line}";
                }
            }
            return (acks, trouble);
        }
    }

    /// <summary>Sleeping is too coarse to land a kill at any point of a write, so spin.</summary>
    public static void SpinFor(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Thread.SpinWait(20);
        }
    }
}
