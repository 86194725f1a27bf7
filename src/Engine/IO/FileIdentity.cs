using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Which file a handle or a name is, by its device and inode (on Windows its volume and file index),
/// and its birth time where the file system keeps one, so that an inode number freed and given to
/// a new file is not taken for the old one: what tells one file from another at the same path later.
/// </summary>
internal readonly unsafe partial record struct FileIdentity(ulong Device, ulong Inode, ulong Born)
{
    private const int AtEmptyPath = 0x1000;
    private const uint WantInodeAndBirth = 0x100 | 0x800;
    private const uint GotBirth = 0x800;
    private const int BufferSize = 256;

    /// <summary>No file: an identity not recorded yet.</summary>
    public static FileIdentity None => default;

    public bool IsKnown => Inode != 0 || Device != 0;

    /// <summary>The identity of an open file.</summary>
    /// <exception cref="IOException">The system cannot tell it.</exception>
    public static FileIdentity Of(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = stackalloc byte[52];
            if (!GetFileInformationByHandle(handle, info))
            {
                throw new IOException($"Which file this is cannot be told (error {Marshal.GetLastPInvokeError()}).");
            }
            // ftCreationTime at 4, dwVolumeSerialNumber at 28, nFileIndexHigh at 44 and nFileIndexLow at 48.
            return new(*(uint*)(info + 28), ((ulong)*(uint*)(info + 44) << 32) | *(uint*)(info + 48), *(ulong*)(info + 4));
        }
        return Stat(handle, "", AtEmptyPath, out var identity) == 0 ? identity : throw Failed();
    }

    /// <summary>The identity of what stands at <paramref name="name"/> in a held folder, a symlink itself rather than its target.</summary>
    /// <returns>False when nothing is there (or it cannot be asked), with the error number.</returns>
    public static bool TryAt(SafeFileHandle folder, string name, out FileIdentity identity, out int errno)
    {
        errno = Stat(folder, name, OperatingSystem.IsMacOS() ? 0x20 : 0x100, out identity);
        return errno == 0;
    }

    /// <returns>0, or the error number.</returns>
    private static int Stat(SafeFileHandle at, string name, int flags, out FileIdentity identity)
    {
        var buffer = stackalloc byte[BufferSize];
        identity = None;
        int result;
        if (OperatingSystem.IsLinux())
        {
            // statx's record: stx_mask at 0, stx_ino at 32, stx_btime at 80 (seconds, then nanoseconds),
            // stx_dev_major and _minor at 136 and 140.
            result = Statx(at, name, flags, WantInodeAndBirth, buffer);
            if (result == 0)
            {
                var born = (*(uint*)buffer & GotBirth) == 0 ? 0 : (ulong)((*(long*)(buffer + 80) * 1_000_000_000) + *(uint*)(buffer + 88));
                identity = new(((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140), *(ulong*)(buffer + 32), born);
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            // The stat record with 64-bit inodes: st_dev at 0, st_ino at 8.
            result = name.Length == 0
                ? (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Fstat64Intel(at, buffer) : Fstat(at, buffer))
                : (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? FstatAt64Intel(at, name, flags, buffer) : FstatAt(at, name, flags, buffer));
            if (result == 0)
            {
                identity = new(*(uint*)buffer, *(ulong*)(buffer + 8), 0);
            }
        }
        else
        {
            throw new PlatformNotSupportedException();
        }
        return result == 0 ? 0 : Marshal.GetLastPInvokeError();
    }

    private static IOException Failed()
    {
        var errno = Marshal.GetLastPInvokeError();
        return new IOException($"Which file this is cannot be told: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(SafeFileHandle dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int Fstat(SafeFileHandle fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int Fstat64Intel(SafeFileHandle fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstatat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FstatAt(SafeFileHandle dirfd, string path, int flags, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstatat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FstatAt64Intel(SafeFileHandle dirfd, string path, int flags, byte* buffer);

    [LibraryImport("kernel32", EntryPoint = "GetFileInformationByHandle", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle handle, byte* info);
}
