using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>Ends a process the test started: first politely (SIGTERM), then by force with its children.</summary>
internal static class ProcessTree
{
    private const int SigTerm = 15;

    public static void Stop(Process process, int graceMilliseconds = 5000)
    {
        try
        {
            if (process.HasExited)
            {
                return;
            }
            if (!OperatingSystem.IsWindows())
            {
                _ = Kill(process.Id, SigTerm);
                if (process.WaitForExit(graceMilliseconds))
                {
                    return;
                }
            }
            process.Kill(entireProcessTree: true);
            process.WaitForExit(graceMilliseconds);
        }
        catch (InvalidOperationException)
        {
            // Never started or already reaped.
        }
    }

    /// <summary>Sends a signal to a process; 0 when it was sent.</summary>
    public static int Signal(int pid, int signal) => Kill(pid, signal);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
