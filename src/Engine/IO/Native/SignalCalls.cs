using System.Runtime.InteropServices;

namespace Engine.IO.Native;

/// <summary>signal(2), for the one signal the file code needs set aside: SIGXFSZ, on Linux and macOS alike number 25.</summary>
internal static partial class SignalCalls
{
    private const int SigXfsz = 25;
    private static readonly IntPtr Ignore = 1;

    public static void IgnoreFileSizeSignal() => _ = SetSignal(SigXfsz, Ignore);

    [LibraryImport("libc", EntryPoint = "signal", SetLastError = true)]
    private static partial IntPtr SetSignal(int signal, IntPtr handler);
}
