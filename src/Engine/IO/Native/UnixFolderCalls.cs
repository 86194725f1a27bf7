using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// The *at(2) calls a held folder is used through on Linux and macOS: each name is looked up in the
/// folder the handle holds, never again through the folder's path, and a link as the last part of a
/// name is not followed where a file is made or checked. Only 64-bit processes are served, whose
/// record layouts are known here.
/// </summary>
internal static unsafe partial class UnixFolderCalls
{
    public const int ENOENT = 2;
    public const int EEXIST = 17;
    public const int ENOTDIR = 20;
    private const int EPERM = 1;
    private const int EACCES = 13;
    private const int EINVAL = 22;
    private const int ENOSYS = 38;
    private const int BufferSize = 256;
    private const int TypeMask = 0xF000;
    private const int TypeDirectory = 0x4000;
    private const int TypeLink = 0xA000;
    private const byte DirentDirectory = 4;
    private const byte DirentLink = 10;
    private const byte DirentUnknown = 0;
    private const int WriteOnly = 0x1;
    private const int ReadWrite = 0x2;
    private const int AtEmptyPath = 0x1000;
    private const int AtSymlinkFollow = 0x400;

    // statx's STATX_TYPE, STATX_INO and STATX_BTIME.
    private const uint StatxWanted = 0x1 | 0x100 | 0x800;
    private const uint StatxBirth = 0x800;

    private static readonly bool Linux = OperatingSystem.IsLinux();
    private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    private static readonly bool MacIntel = OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.X64;
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly SafeFileHandle WorkingFolder = new(Linux ? -100 : -2, ownsHandle: false);

    public static bool IsSupported => (Linux || OperatingSystem.IsMacOS()) && Environment.Is64BitProcess;

    /// <summary>ELOOP: the name is a symlink, which O_NOFOLLOW refused.</summary>
    public static int ELOOP => Linux ? 40 : 62;

    private static int EOPNOTSUPP => Linux ? 95 : 102;

    private static int AtSymlinkNoFollow => Linux ? 0x100 : 0x20;

    private static int ODirectory => Linux ? (Arm ? 0x4000 : 0x10000) : 0x100000;

    private static int ONoFollow => Linux ? (Arm ? 0x8000 : 0x20000) : 0x100;

    private static int ONonBlocking => Linux ? 0x800 : 0x4;

    private static int OCloseOnExec => Linux ? 0x80000 : 0x1000000;

    private static int OPath => 0x200000;

    private static int ONoCtty => Linux ? 0x100 : 0x20000;

    // __O_TMPFILE, which the kernel wants together with O_DIRECTORY.
    private static int OTmpFile => 0x400000;

    private static int OCreate => Linux ? 0x40 : 0x200;

    private static int OExclusive => Linux ? 0x80 : 0x800;

    /// <summary>Opens a folder to hold; a link as the last part is followed only when <paramref name="followLink"/> says so.</summary>
    /// <exception cref="IOException">Nothing there, not a folder (a link not followed included), or no permission.</exception>
    public static SafeFileHandle OpenFolder(SafeFileHandle? within, string name, bool followLink) =>
        TryOpenFolder(within, name, followLink, out var errno) ?? throw Error(errno, $"The folder '{name}' cannot be opened");

    /// <returns>The handle, or null with the error number.</returns>
    public static SafeFileHandle? TryOpenFolder(SafeFileHandle? within, string name, bool followLink, out int errno)
    {
        var bytes = Bytes(name);
        var flags = ODirectory | ONonBlocking | OCloseOnExec | (followLink ? 0 : ONoFollow);
        fixed (byte* p = bytes)
        {
            var fd = OpenAt(within ?? WorkingFolder, p, flags, 0);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            if (errno == EACCES && Linux)
            {
                // A folder that may not be read can still be held (O_PATH) and shown as unreadable.
                fd = OpenAt(within ?? WorkingFolder, p, OPath | (flags & ~ONonBlocking), 0);
                errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            }
            return fd >= 0 ? new SafeFileHandle(fd, ownsHandle: true) : null;
        }
    }

    /// <summary>Opens a name in the folder to read, never following a link nor waiting on a FIFO; what it is, is for the caller to check.</summary>
    /// <returns>The handle, or null with the error number.</returns>
    public static SafeFileHandle? OpenToRead(SafeFileHandle folder, string name, out int errno)
    {
        var bytes = Bytes(name);
        fixed (byte* p = bytes)
        {
            var fd = OpenAt(folder, p, ONoFollow | ONonBlocking | ONoCtty | OCloseOnExec, 0);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd >= 0 ? new SafeFileHandle(fd, ownsHandle: true) : null;
        }
    }

    /// <summary>
    /// An unnamed new file in the folder (Linux's O_TMPFILE), readable too, given a name later by
    /// <see cref="LinkFile"/>: until then a killed process leaves nothing behind.
    /// </summary>
    /// <returns>Null where the file system or kernel makes no such file.</returns>
    public static SafeFileHandle? CreateUnnamed(SafeFileHandle folder, UnixFileMode mode)
    {
        if (!Linux)
        {
            return null;
        }
        fixed (byte* dot = ".\0"u8)
        {
            var fd = OpenAt(folder, dot, ReadWrite | OTmpFile | ODirectory | OCloseOnExec, (int)mode);
            return fd >= 0 ? new SafeFileHandle(fd, ownsHandle: true) : null;
        }
    }

    /// <summary>
    /// Gives an open file (an unnamed one, or one named elsewhere on the same file system) a name in
    /// the folder, never over anything standing there.
    /// </summary>
    /// <param name="fallbackPath">Where the file can be named from where the open file itself cannot (macOS); null for none.</param>
    /// <returns>0, or the error number (EEXIST when the name is taken, EXDEV across file systems).</returns>
    public static int LinkFile(SafeFileHandle file, string? fallbackPath, SafeFileHandle folder, string name)
    {
        var to = Bytes(name);
        fixed (byte* t = to)
        {
            if (!Linux)
            {
                if (fallbackPath is null)
                {
                    return EOPNOTSUPP;
                }
                var from = Bytes(fallbackPath);
                fixed (byte* f = from)
                {
                    return LinkAt(WorkingFolder, f, folder, t, 0) == 0 ? 0 : Marshal.GetLastPInvokeError();
                }
            }
            // Through /proc, which needs no privilege; AT_EMPTY_PATH needs CAP_DAC_READ_SEARCH.
            var proc = Bytes($"/proc/self/fd/{file.DangerousGetHandle()}");
            fixed (byte* p = proc)
            {
                if (LinkAt(WorkingFolder, p, folder, t, AtSymlinkFollow) == 0)
                {
                    return 0;
                }
            }
            var errno = Marshal.GetLastPInvokeError();
            if (errno == EEXIST)
            {
                return errno;
            }
            byte empty = 0;
            return LinkAt(file, &empty, folder, t, AtEmptyPath) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
    }

    /// <summary>The path the kernel lists a held folder's names under.</summary>
    public static string ListingPath(SafeFileHandle folder) => (Linux ? "/proc/self/fd/" : "/dev/fd/") + folder.DangerousGetHandle();

    public static NativeFileId Identity(SafeFileHandle handle)
    {
        var buffer = stackalloc byte[BufferSize];
        byte empty = 0;
        var failed = Linux ? Statx(handle, &empty, 0x1000, StatxWanted, buffer) : (MacIntel ? Fstat64(handle, buffer) : Fstat(handle, buffer));
        if (failed != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException($"Which file this is cannot be told: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        return Read(buffer).Identity;
    }

    /// <summary>What stands at a path, links followed, or null when it is missing or not a folder.</summary>
    public static NativeFileId? FolderAt(string path)
    {
        var bytes = Bytes(path);
        fixed (byte* p = bytes)
        {
            return StatAt(WorkingFolder, p, 0) is { } found && found.Type == TypeDirectory ? found.Identity : null;
        }
    }

    /// <summary>The identity of what stands at a name in the folder, a link itself rather than its target.</summary>
    /// <returns>False when nothing is there (or it cannot be asked), with the error number.</returns>
    public static bool TryIdentityAt(SafeFileHandle folder, string name, out NativeFileId identity, out int errno)
    {
        var bytes = Bytes(name);
        fixed (byte* p = bytes)
        {
            var buffer = stackalloc byte[BufferSize];
            if (StatRaw(folder, p, AtSymlinkNoFollow, buffer) == 0)
            {
                identity = Read(buffer).Identity;
                errno = 0;
                return true;
            }
            identity = NativeFileId.None;
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
    }

    /// <summary>Whether a name in the folder is taken by anything (a dangling link included); an entry that cannot be examined counts as taken.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder may not be searched, so no name in it can be told free.</exception>
    public static bool IsTaken(SafeFileHandle folder, string name, string shownPath)
    {
        var bytes = Bytes(name);
        fixed (byte* p = bytes)
        {
            var buffer = stackalloc byte[BufferSize];
            if (StatRaw(folder, p, AtSymlinkNoFollow, buffer) == 0)
            {
                return true;
            }
            return Marshal.GetLastPInvokeError() switch
            {
                ENOENT => false,
                EACCES or EPERM => throw Error(EACCES, $"Cannot look for '{shownPath}'"),
                _ => true,
            };
        }
    }

    /// <summary>Makes a new file in the folder, failing if the name is taken (a link included).</summary>
    public static SafeFileHandle CreateNew(SafeFileHandle folder, string name, string shownPath, bool readWrite, UnixFileMode mode)
    {
        var bytes = Bytes(name);
        int fd;
        fixed (byte* p = bytes)
        {
            fd = OpenAt(folder, p, (readWrite ? ReadWrite : WriteOnly) | OCreate | OExclusive | ONoFollow | ONonBlocking | OCloseOnExec, (int)mode);
        }
        if (fd < 0)
        {
            throw Error(Marshal.GetLastPInvokeError(), $"Cannot create '{shownPath}'");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Gives the file a second name in the folder; false when the name is taken.</summary>
    /// <exception cref="IOException">Neither a link nor a rename that refuses a taken name could be made.</exception>
    public static bool TryPlace(SafeFileHandle folder, string existing, string name, string shownPath)
    {
        var from = Bytes(existing);
        var to = Bytes(name);
        fixed (byte* f = from)
        fixed (byte* t = to)
        {
            if (LinkAt(folder, f, folder, t, 0) == 0)
            {
                return true;
            }
            var errno = Marshal.GetLastPInvokeError();
            if (errno == EEXIST)
            {
                return false;
            }
            // No hard links here (FAT, some network file systems): a rename that refuses a taken name.
            if (RenameNoReplace(folder, f, t) is var renamed and not -1)
            {
                return renamed == 0;
            }
            throw Error(errno, $"Cannot put the copy under '{shownPath}'");
        }
    }

    /// <summary>Removes a name (not a folder) in the folder.</summary>
    /// <returns>0, or the error number.</returns>
    public static int Unlink(SafeFileHandle folder, string name)
    {
        var bytes = Bytes(name);
        fixed (byte* p = bytes)
        {
            return UnlinkAt(folder, p, 0) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
    }

    /// <summary>The sub-folders, links to folders among them, with each name's bytes checked to decode exactly.</summary>
    /// <returns>Null where entries cannot be read natively here (macOS), for the caller to list by path.</returns>
    public static List<NativeFolderEntry>? ListFolders(SafeFileHandle folder)
    {
        if (!Linux)
        {
            return null;
        }
        // A new open of the folder itself: its own position, and read permission asked for now.
        int copy;
        fixed (byte* dot = ".\0"u8)
        {
            copy = OpenAt(folder, dot, ODirectory | OCloseOnExec, 0);
        }
        if (copy < 0)
        {
            throw Error(Marshal.GetLastPInvokeError(), "The folder cannot be listed");
        }
        var dir = FdOpenDir(copy);
        if (dir == 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            _ = Close(copy);
            throw Error(errno, "The folder cannot be listed");
        }
        var found = new List<NativeFolderEntry>();
        try
        {
            while (ReadDir(dir) is var entry && entry is not null)
            {
                // glibc's 64-bit dirent: d_type at 18, the NUL-ended name at 19.
                var name = entry + 19;
                if (name[0] == (byte)'.')
                {
                    continue;
                }
                if (Child(folder, name, entry[18]) is { } child)
                {
                    found.Add(child);
                }
            }
        }
        finally
        {
            _ = CloseDir(dir);
        }
        return found;
    }

    /// <summary>Where the held folder is now, as its path, for showing and recording; null when unknown.</summary>
    public static string? WhereItIs(SafeFileHandle folder, string path)
    {
        var buffer = new byte[4096];
        if (Linux)
        {
            var link = Bytes($"/proc/self/fd/{folder.DangerousGetHandle()}");
            fixed (byte* l = link)
            fixed (byte* b = buffer)
            {
                var n = ReadLink(l, b, (nuint)buffer.Length);
                if (n > 0 && n < buffer.Length)
                {
                    return Encoding.UTF8.GetString(buffer, 0, (int)n);
                }
            }
        }
        var bytes = Bytes(path);
        fixed (byte* p = bytes)
        fixed (byte* b = buffer)
        {
            return RealPath(p, b) is null ? null : Marshal.PtrToStringUTF8((nint)b);
        }
    }

    private static NativeFolderEntry? Child(SafeFileHandle folder, byte* name, byte type)
    {
        if (type == DirentUnknown)
        {
            // Some file systems leave the kind to a look-up of its own.
            type = StatAt(folder, name, AtSymlinkNoFollow)?.Type switch
            {
                TypeDirectory => DirentDirectory,
                TypeLink => DirentLink,
                _ => DirentUnknown,
            };
        }
        var isLink = type == DirentLink;
        if (isLink)
        {
            if (StatAt(folder, name, 0)?.Type != TypeDirectory)
            {
                return null;
            }
        }
        else if (type != DirentDirectory)
        {
            return null;
        }
        var raw = MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name);
        try
        {
            return new NativeFolderEntry(Strict.GetString(raw), isLink, IsText: true);
        }
        catch (DecoderFallbackException)
        {
            return new NativeFolderEntry(Encoding.UTF8.GetString(raw), isLink, IsText: false);
        }
    }

    private static (int Type, NativeFileId Identity)? StatAt(SafeFileHandle folder, byte* name, int flags)
    {
        var buffer = stackalloc byte[BufferSize];
        return StatRaw(folder, name, flags, buffer) == 0 ? Read(buffer) : null;
    }

    private static int StatRaw(SafeFileHandle folder, byte* name, int flags, byte* buffer) =>
        Linux ? Statx(folder, name, flags, StatxWanted, buffer) : (MacIntel ? FstatAt64(folder, name, buffer, flags) : FstatAt(folder, name, buffer, flags));

    private static (int Type, NativeFileId Identity) Read(byte* buffer)
    {
        if (Linux)
        {
            // statx: stx_mask at 0, stx_mode at 28, stx_ino at 32, stx_btime at 80 (seconds, then
            // nanoseconds), stx_dev_major and _minor at 136 and 140.
            var device = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
            var born = (*(uint*)buffer & StatxBirth) == 0 ? 0 : (ulong)((*(long*)(buffer + 80) * 1_000_000_000) + *(uint*)(buffer + 88));
            return (*(ushort*)(buffer + 28) & TypeMask, new NativeFileId(device, *(ulong*)(buffer + 32), born));
        }
        // macOS's stat with 64-bit inodes: st_dev at 0, st_mode at 4, st_ino at 8.
        return (*(ushort*)(buffer + 4) & TypeMask, new NativeFileId(*(uint*)buffer, *(ulong*)(buffer + 8)));
    }

    /// <returns>0 when renamed, 1 when the name is taken, -1 when no such rename is offered.</returns>
    private static int RenameNoReplace(SafeFileHandle folder, byte* from, byte* to)
    {
        try
        {
            // renameat2's RENAME_NOREPLACE; macOS's renameatx_np's RENAME_EXCL.
            var result = Linux ? RenameAt2(folder, from, folder, to, 1) : RenameAtX(folder, from, folder, to, 4);
            if (result == 0)
            {
                return 0;
            }
            return Marshal.GetLastPInvokeError() switch
            {
                EEXIST => 1,
                EINVAL or ENOSYS => -1,
                var other => throw Error(other, "The copy cannot be put under its name"),
            };
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private static byte[] Bytes(string text)
    {
        try
        {
            var bytes = new byte[Strict.GetByteCount(text) + 1];
            Strict.GetBytes(text, bytes);
            return bytes;
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException($"The name '{text}' is not valid text.", nameof(text));
        }
    }

    private static IOException Error(int errno, string what)
    {
        var message = $"{what}: {Marshal.GetPInvokeErrorMessage(errno)}";
        return errno switch
        {
            ENOENT => new DirectoryNotFoundException($"{what}: it does not exist"),
            EACCES or EPERM => throw new UnauthorizedAccessException(message),
            ENOTDIR => new IOException($"{what}: it is not a folder", errno),
            _ => new IOException(message, errno),
        };
    }

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true)]
    private static partial int OpenAt(SafeFileHandle folder, byte* name, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static partial int Statx(SafeFileHandle folder, byte* name, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstatat", SetLastError = true)]
    private static partial int FstatAt(SafeFileHandle folder, byte* name, byte* buffer, int flags);

    [LibraryImport("libc", EntryPoint = "fstatat$INODE64", SetLastError = true)]
    private static partial int FstatAt64(SafeFileHandle folder, byte* name, byte* buffer, int flags);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int Fstat(SafeFileHandle fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int Fstat64(SafeFileHandle fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "linkat", SetLastError = true)]
    private static partial int LinkAt(SafeFileHandle fromFolder, byte* from, SafeFileHandle toFolder, byte* to, int flags);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static partial int RenameAt2(SafeFileHandle fromFolder, byte* from, SafeFileHandle toFolder, byte* to, uint flags);

    [LibraryImport("libc", EntryPoint = "renameatx_np", SetLastError = true)]
    private static partial int RenameAtX(SafeFileHandle fromFolder, byte* from, SafeFileHandle toFolder, byte* to, uint flags);

    [LibraryImport("libc", EntryPoint = "unlinkat", SetLastError = true)]
    private static partial int UnlinkAt(SafeFileHandle folder, byte* name, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fdopendir", SetLastError = true)]
    private static partial nint FdOpenDir(int fd);

    [LibraryImport("libc", EntryPoint = "readdir", SetLastError = true)]
    private static partial byte* ReadDir(nint dir);

    [LibraryImport("libc", EntryPoint = "closedir")]
    private static partial int CloseDir(nint dir);

    [LibraryImport("libc", EntryPoint = "readlink", SetLastError = true)]
    private static partial nint ReadLink(byte* path, byte* buffer, nuint size);

    [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static partial byte* RealPath(byte* path, byte* resolved);
}
