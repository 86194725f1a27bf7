using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// open(2) of a path in a folder others may write into: a symlink as the last part of the path is
/// refused rather than followed, and a FIFO never blocks the open. .NET's own file opening can do
/// neither. The flags' values differ between kernels and architectures, so only the platforms known
/// here are served (<see cref="IsSupported"/>).
/// </summary>
internal static partial class NoFollowFile
{
    private const int SeekEnd = 2;
    private const int NoDeviceOrAddress = 6;
    private const int PermissionDenied = 13;
    private const int NotPermitted = 1;

    private static readonly OpenFlags? Flags = FlagsOfThisPlatform();

    public static bool IsSupported => Flags is not null;

    /// <summary>Opens for appending, creating the file (mode 0666 less the umask) if it is missing.</summary>
    /// <returns>The handle, or null with the error number.</returns>
    public static SafeFileHandle? OpenToAppend(string path, out int errno)
    {
        var f = Flags ?? throw new PlatformNotSupportedException();
        return Open(path, f.WriteOnly | f.Append | f.Create | f.NoFollow | f.NonBlocking | f.CloseOnExec, out errno);
    }

    /// <summary>
    /// Creates a new file to write, failing if the name is taken (a symlink included), and takes no
    /// lock on it: .NET's own open takes one that a clean-up holding the file makes it throw for.
    /// </summary>
    /// <exception cref="IOException">The file could not be created.</exception>
    public static SafeFileHandle CreateNew(string path, UnixFileMode mode)
    {
        var f = Flags ?? throw new PlatformNotSupportedException();
        var fd = OpenRaw(path, f.WriteOnly | f.Create | f.Exclusive | f.CloseOnExec, (int)mode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"Cannot create '{path}': {Marshal.GetPInvokeErrorMessage(errno)}";
            throw errno is PermissionDenied or NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message, errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Why a FIFO or a device is not used as a file.</summary>
    public const string NotAPlainFile = "it is a FIFO or a device, not a plain file";

    /// <summary>Whether an open failed on what stands at the path, not on a passing condition.</summary>
    /// <returns>Why the path is no plain file to write, or null.</returns>
    public static string? Refusal(int errno) => errno switch
    {
        // ELOOP: with O_NOFOLLOW, the path is a symlink.
        40 when OperatingSystem.IsLinux() => "it is a symlink, which is not followed",
        62 when OperatingSystem.IsMacOS() => "it is a symlink, which is not followed",
        NoDeviceOrAddress => NotAPlainFile,
        _ => null,
    };

    /// <returns>The handle, or null with the error number.</returns>
    public static SafeFileHandle? OpenToRead(string path, out int errno)
    {
        var f = Flags ?? throw new PlatformNotSupportedException();
        return Open(path, f.NoFollow | f.NonBlocking | f.CloseOnExec, out errno);
    }

    /// <summary>The file's size, or -1 for what has none (a FIFO, a terminal): not a plain file.</summary>
    public static long Size(SafeFileHandle handle) => LSeek(handle, 0, SeekEnd);

    /// <summary>Writes all of <paramref name="bytes"/> with write(2), so appending stays atomic per call.</summary>
    /// <exception cref="IOException">The write failed or made no progress.</exception>
    public static unsafe void WriteAll(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* start = bytes)
        {
            var done = 0;
            while (done < bytes.Length)
            {
                var n = Write(handle, start + done, (nuint)(bytes.Length - done));
                if (n <= 0)
                {
                    throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
                }
                done += (int)n;
            }
        }
    }

    private static SafeFileHandle? Open(string path, int flags, out int errno)
    {
        var fd = OpenRaw(path, flags, Convert.ToInt32("666", 8));
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static OpenFlags? FlagsOfThisPlatform()
    {
        if (OperatingSystem.IsLinux())
        {
            // O_NOFOLLOW is 0100000 on ARM and 0400000 on x86 and the generic table.
            var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
            return new OpenFlags(WriteOnly: 0x1, Append: 0x400, Create: 0x40, Exclusive: 0x80, NoFollow: noFollow, NonBlocking: 0x800, CloseOnExec: 0x80000);
        }
        if (OperatingSystem.IsMacOS())
        {
            return new OpenFlags(WriteOnly: 0x1, Append: 0x8, Create: 0x200, Exclusive: 0x800, NoFollow: 0x100, NonBlocking: 0x4, CloseOnExec: 0x1000000);
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenRaw(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "lseek", SetLastError = true)]
    private static partial long LSeek(SafeFileHandle fd, long offset, int whence);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(SafeFileHandle fd, byte* buffer, nuint count);

    /// <summary>The open flags in this platform's numbers.</summary>
    private sealed record OpenFlags(int WriteOnly, int Append, int Create, int Exclusive, int NoFollow, int NonBlocking, int CloseOnExec);
}
