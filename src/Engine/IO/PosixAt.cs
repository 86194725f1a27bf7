using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// The *at(2) calls, which act on a name inside a folder held open, so a folder renamed or swapped
/// for a link meanwhile cannot redirect them. Linux and macOS only; the flags' values differ between
/// kernels and architectures (<see cref="IsSupported"/>).
/// </summary>
internal static partial class PosixAt
{
    public const int ENOENT = 2;
    public const int EEXIST = 17;
    public const int ENOTDIR = 20;
    public const int EISDIR = 21;
    public const int EINVAL = 22;

    /// <summary>O_WRONLY and O_RDWR, the same on every platform served.</summary>
    public const int WriteOnly = 0x1;
    public const int ReadWrite = 0x2;

    private static readonly AtFlags? Flags = FlagsOfThisPlatform();

    public static bool IsSupported => Flags is not null;

    /// <summary>ELOOP: the name is a symlink, which O_NOFOLLOW refused.</summary>
    public static int ELOOP => OperatingSystem.IsMacOS() ? 62 : 40;

    /// <summary>EOPNOTSUPP: this file system has no such thing (an unnamed temp file).</summary>
    public static int EOPNOTSUPP => OperatingSystem.IsMacOS() ? 102 : 95;

    private static AtFlags F => Flags ?? throw new PlatformNotSupportedException();

    /// <summary>Opens a folder to act in; a symlink as the last part is refused when <paramref name="followLast"/> is false.</summary>
    /// <returns>The handle, or null with the error number.</returns>
    public static SafeFileHandle? OpenFolder(SafeFileHandle? at, string path, bool followLast, out int errno) =>
        Open(at, path, F.Directory | F.NonBlocking | F.CloseOnExec | (followLast ? 0 : F.NoFollow), 0, out errno);

    /// <summary>Opens a name in <paramref name="folder"/> to read, never following a link nor waiting on a FIFO.</summary>
    public static SafeFileHandle? OpenToRead(SafeFileHandle folder, string name, out int errno) =>
        Open(folder, name, F.NoFollow | F.NonBlocking | F.NoCtty | F.CloseOnExec, 0, out errno);

    /// <summary>Creates a new file in <paramref name="folder"/>, failing if the name is taken (a symlink included).</summary>
    public static SafeFileHandle? CreateNew(SafeFileHandle folder, string name, int access, UnixFileMode mode, out int errno) =>
        Open(folder, name, access | F.Create | F.Exclusive | F.NoFollow | F.CloseOnExec, (int)mode, out errno);

    /// <summary>
    /// An unnamed file in <paramref name="folder"/> (Linux's O_TMPFILE), given a name later by
    /// <see cref="LinkUnnamed"/>: until then a killed process leaves nothing behind.
    /// </summary>
    /// <returns>Null where the file system or kernel has no such file, with the error number.</returns>
    public static SafeFileHandle? CreateUnnamed(SafeFileHandle folder, UnixFileMode mode, out int errno)
    {
        if (!OperatingSystem.IsLinux())
        {
            errno = EOPNOTSUPP;
            return null;
        }
        // __O_TMPFILE with O_DIRECTORY, as the kernel wants them together.
        return Open(folder, ".", WriteOnly | 0x400000 | F.Directory | F.CloseOnExec, (int)mode, out errno);
    }

    /// <summary>Gives an unnamed file its name in <paramref name="folder"/>; fails if the name is taken.</summary>
    /// <returns>0, or the error number.</returns>
    public static int LinkUnnamed(SafeFileHandle file, SafeFileHandle folder, string name)
    {
        // Through /proc, which needs no privilege; AT_EMPTY_PATH needs CAP_DAC_READ_SEARCH.
        var proc = $"/proc/self/fd/{file.DangerousGetHandle()}";
        if (LinkAt(AtWorkingFolder, proc, folder, name, 0x400) == 0)
        {
            return 0;
        }
        var errno = Marshal.GetLastPInvokeError();
        if (errno == EEXIST || LinkAt(file, "", folder, name, 0x1000) == 0)
        {
            return errno == EEXIST ? errno : 0;
        }
        return Marshal.GetLastPInvokeError();
    }

    /// <summary>Removes a name (not a folder) in <paramref name="folder"/>.</summary>
    /// <returns>0, or the error number.</returns>
    public static int Unlink(SafeFileHandle folder, string name) =>
        UnlinkAt(folder, name, 0) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>The path the kernel lists a held folder's names under.</summary>
    public static string ListingPath(SafeFileHandle folder) =>
        (OperatingSystem.IsMacOS() ? "/dev/fd/" : "/proc/self/fd/") + folder.DangerousGetHandle();

    private static int AtWorkingFolder => OperatingSystem.IsMacOS() ? -2 : -100;

    private static SafeFileHandle? Open(SafeFileHandle? at, string path, int flags, int mode, out int errno)
    {
        if (path.Contains('\0'))
        {
            errno = ENOENT;
            return null;
        }
        var fd = at is null ? OpenAtRaw(AtWorkingFolder, path, flags, mode) : OpenAtHandle(at, path, flags, mode);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static AtFlags? FlagsOfThisPlatform()
    {
        if (OperatingSystem.IsLinux())
        {
            var arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
            return new AtFlags(Create: 0x40, Exclusive: 0x80, NoCtty: 0x100, NonBlocking: 0x800, Directory: arm ? 0x4000 : 0x10000, NoFollow: arm ? 0x8000 : 0x20000, CloseOnExec: 0x80000);
        }
        if (OperatingSystem.IsMacOS())
        {
            return new AtFlags(Create: 0x200, Exclusive: 0x800, NoCtty: 0x20000, NonBlocking: 0x4, Directory: 0x100000, NoFollow: 0x100, CloseOnExec: 0x1000000);
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenAtHandle(SafeFileHandle dirfd, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenAtRaw(int dirfd, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "linkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinkAt(int olddirfd, string oldpath, SafeFileHandle newdirfd, string newpath, int flags);

    [LibraryImport("libc", EntryPoint = "linkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinkAt(SafeFileHandle olddirfd, string oldpath, SafeFileHandle newdirfd, string newpath, int flags);

    [LibraryImport("libc", EntryPoint = "unlinkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnlinkAt(SafeFileHandle dirfd, string path, int flags);

    private sealed record AtFlags(int Create, int Exclusive, int NoCtty, int NonBlocking, int Directory, int NoFollow, int CloseOnExec);
}
