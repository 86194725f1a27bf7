using System.Runtime.InteropServices;

namespace ModInstaller;

/// <summary>
/// On Windows the app is a window program, which gets no console of its own. Started from a
/// terminal, it borrows the terminal's console so help, version and errors still show there;
/// output already redirected to a file or pipe is left as it is.
/// </summary>
internal static class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x8000_0000;
    private const uint GenericWrite = 0x4000_0000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Call before anything touches <see cref="Console"/>; does nothing outside Windows.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        if (HasHandle(StdOutput) && HasHandle(StdError))
        {
            return;
        }
        // Fails when the parent has no console (started from Explorer or the Start menu): nothing to show then.
        if (!AttachConsole(AttachParentProcess))
        {
            return;
        }
        foreach (var which in new[] { StdOutput, StdError })
        {
            if (!HasHandle(which))
            {
                var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
                if (console != -1)
                {
                    SetStdHandle(which, console);
                }
            }
        }
    }

    private static bool HasHandle(int which) => GetStdHandle(which) is not (0 or -1);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
