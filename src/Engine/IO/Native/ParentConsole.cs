using System.Runtime.InteropServices;

namespace Engine.IO.Native;

/// <summary>
/// On Windows an app built as a window program which gets no console of its own. Started from a
/// terminal, it borrows the terminal's console so help, version and errors still show there;
/// output already redirected to a file or pipe is left as it is.
/// </summary>
public static partial class ParentConsole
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

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
