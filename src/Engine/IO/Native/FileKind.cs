using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// What an open handle is (a regular file, a FIFO, a device...), asked of the handle itself, so
/// nothing can be swapped in between a check of the path and the open.
/// </summary>
internal static unsafe partial class FileKind
{
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int AtEmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int BufferSize = 256;
    private const int FileTypeDisk = 1;

    /// <returns>Null for a regular file, else what it is in words ("a FIFO").</returns>
    public static string? Describe(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows())
        {
            return GetFileType(handle) == FileTypeDisk ? null : "not a disk file";
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // No record layout known here; the size cap still bounds what is read.
            return null;
        }
        var mode = Mode(handle);
        return (mode & TypeMask) switch
        {
            Regular => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x4000 => "a folder",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => $"of unknown kind {mode & TypeMask:X4}",
        };
    }

    private static int Mode(SafeFileHandle handle)
    {
        var buffer = stackalloc byte[BufferSize];
        int result;
        if (OperatingSystem.IsLinux())
        {
            // statx's record is the same on every architecture; stx_mode is the 16 bits at offset 28.
            result = Statx(handle, "", AtEmptyPath, WantType, buffer);
            return result == 0 ? *(ushort*)(buffer + 28) : Fail();
        }
        // macOS's stat record with 64-bit inodes: st_mode is the 16 bits at offset 4.
        result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Fstat64Intel(handle, buffer) : Fstat(handle, buffer);
        return result == 0 ? *(ushort*)(buffer + 4) : Fail();
    }

    private static int Fail()
    {
        var errno = Marshal.GetLastPInvokeError();
        throw new IOException($"What kind of file this is cannot be told: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(SafeFileHandle dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int Fstat(SafeFileHandle fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int Fstat64Intel(SafeFileHandle fd, byte* buffer);

    [LibraryImport("kernel32", EntryPoint = "GetFileType")]
    private static partial int GetFileType(SafeFileHandle handle);
}
