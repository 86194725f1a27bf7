using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// open(2) for reading that never waits: a FIFO without a writer opens at once instead of hanging
/// the caller, and a terminal never becomes the controlling one. What was opened is for the caller
/// to check (<see cref="FileKind"/>).
/// </summary>
internal static partial class NonBlockingOpen
{
    private const int ENOENT = 2;
    private const int EPERM = 1;
    private const int EACCES = 13;
    private const int ENOTDIR = 20;

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC; the values differ between Linux and macOS.
    private static readonly int Flags = OperatingSystem.IsLinux() ? 0x800 | 0x100 | 0x80000 : 0x4 | 0x20000 | 0x1000000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="DirectoryNotFoundException">A folder on the way is missing.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="IOException">Any other reason, with the system's words for it.</exception>
    public static SafeFileHandle OpenRead(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        if (path.Contains('\0'))
        {
            // No file can have such a name; callers treat it like any file that cannot be opened.
            throw new IOException($"The path '{path.Replace('\0', '?')}' contains a NUL character.");
        }
        var fd = Open(path, Flags);
        if (fd >= 0)
        {
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        var errno = Marshal.GetLastPInvokeError();
        throw errno switch
        {
            ENOENT => new FileNotFoundException($"Could not find file '{path}'.", path),
            ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
            EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
            _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'", errno),
        };
    }
}
