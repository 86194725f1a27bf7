using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO.Native;

/// <summary>
/// Holding a folder on Windows. Names are opened relative to the held folder's handle (the native
/// open's root directory), which is the *at calls' counterpart, with reparse points (links) at the
/// last part opened as themselves, never followed; the folder is also held without delete sharing,
/// so it cannot be renamed or removed while held.
/// </summary>
internal static unsafe partial class WindowsFolderCalls
{
    private const int NameNotFound = unchecked((int)0xC0000034);
    private const int PathNotFound = unchecked((int)0xC000003A);
    private const int NameCollision = unchecked((int)0xC0000035);
    private const uint Delete = 0x10000;
    private const uint Synchronize = 0x100000;
    private const uint GenericWrite = 0x40000000;
    private const uint GenericRead = 0x80000000;
    private const uint ReparsePointAttribute = 0x400;
    private const uint ListFolder = 0x1;
    private const uint Traverse = 0x20;
    private const uint ShareAll = 0x7;
    private const uint FileOpen = 1;
    private const uint FileCreate = 2;
    private const uint FolderFile = 0x1;
    private const uint SynchronousIo = 0x20;
    private const uint NonFolderFile = 0x40;
    private const uint DeleteOnClose = 0x1000;
    private const uint OpenReparsePoint = 0x200000;
    private const uint NormalAttribute = 0x80;
    private const uint CaseInsensitive = 0x40;
    private const int RenameInformationClass = 10;

    private const uint ReadAttributes = 0x80;
    private const uint ShareReadWrite = 0x3;
    private const uint OpenExisting = 3;
    private const uint BackupSemantics = 0x02000000;
    private const uint DirectoryAttribute = 0x10;
    private const int InformationSize = 52;

    /// <exception cref="IOException">Nothing there, not a folder, or no permission.</exception>
    public static SafeFileHandle OpenFolder(string path)
    {
        var handle = CreateFile(path, ListFolder | Traverse | ReadAttributes | Synchronize, ShareReadWrite, 0, OpenExisting, BackupSemantics, 0);
        if (handle.IsInvalid)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            var message = $"The folder '{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(error)}";
            throw error == 5 ? new UnauthorizedAccessException(message) : error is 2 or 3 ? new DirectoryNotFoundException(message) : new IOException(message, error);
        }
        if (Information(handle) is not { IsFolder: true })
        {
            handle.Dispose();
            throw new IOException($"The folder '{path}' cannot be opened: it is not a folder");
        }
        return handle;
    }

    public static NativeFileId Identity(SafeFileHandle handle) =>
        Information(handle)?.Identity ?? throw new IOException($"Which file this is cannot be told: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    public static NativeFileId? FolderAt(string path)
    {
        try
        {
            using var handle = OpenFolder(path);
            return Identity(handle);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Opens a sub-folder by name in the held one; a reparse point is followed only when <paramref name="followLink"/> says so.</summary>
    public static SafeFileHandle OpenChild(SafeFileHandle folder, string name, bool followLink, string shownPath)
    {
        var options = FolderFile | SynchronousIo | (followLink ? 0 : OpenReparsePoint);
        var status = OpenRelative(folder, name, ListFolder | Traverse | ReadAttributes | Synchronize, ShareReadWrite, FileOpen, options, out var handle);
        return status == 0 ? handle! : throw Error(status, $"The folder '{shownPath}' cannot be opened");
    }

    /// <summary>Whether anything stands under the name (a link included, not followed); one that cannot be opened counts as taken.</summary>
    public static bool IsTaken(SafeFileHandle folder, string name)
    {
        var status = OpenRelative(folder, name, ReadAttributes | Synchronize, ShareAll, FileOpen, SynchronousIo | OpenReparsePoint, out var handle);
        handle?.Dispose();
        return status is not (NameNotFound or PathNotFound);
    }

    /// <param name="share">Who else may open it meanwhile; delete sharing lets it be renamed into place while open.</param>
    public static SafeFileHandle CreateNew(SafeFileHandle folder, string name, string shownPath, bool readWrite, FileShare share)
    {
        var access = GenericWrite | Synchronize | (readWrite ? GenericRead : 0);
        var status = OpenRelative(folder, name, access, (uint)share, FileCreate, NonFolderFile | SynchronousIo | OpenReparsePoint, out var handle);
        return status == 0 ? handle! : throw Error(status, $"Cannot create '{shownPath}'");
    }

    /// <summary>Opens a name in the held folder to read, a link (reparse point) refused rather than followed.</summary>
    /// <returns>Null when it cannot be opened: <paramref name="missing"/> when nothing is there, <paramref name="link"/> when it is a link.</returns>
    public static SafeFileHandle? OpenToRead(SafeFileHandle folder, string name, FileShare share, out bool missing, out bool link)
    {
        var status = OpenRelative(folder, name, GenericRead | Synchronize, (uint)share, FileOpen, NonFolderFile | SynchronousIo | OpenReparsePoint, out var handle);
        missing = status is NameNotFound or PathNotFound;
        link = false;
        if (status != 0)
        {
            return null;
        }
        if (Information(handle!) is not { IsLink: false })
        {
            link = true;
            handle!.Dispose();
            return null;
        }
        return handle;
    }

    /// <summary>The identity of what stands at a name in the held folder, a link itself rather than its target.</summary>
    public static bool TryIdentityAt(SafeFileHandle folder, string name, out NativeFileId identity)
    {
        identity = NativeFileId.None;
        var status = OpenRelative(folder, name, ReadAttributes | Synchronize, ShareAll, FileOpen, SynchronousIo | OpenReparsePoint, out var handle);
        if (status != 0)
        {
            return false;
        }
        using (handle)
        {
            if (Information(handle!) is not { } found)
            {
                return false;
            }
            identity = found.Identity;
            return true;
        }
    }

    /// <summary>Renames the file to a name in the same folder, never over anything standing there.</summary>
    /// <returns>False when the name is taken.</returns>
    public static bool TryPlace(SafeFileHandle folder, string existing, string name, string shownPath)
    {
        var status = OpenRelative(folder, existing, Delete | Synchronize, ShareAll, FileOpen, NonFolderFile | SynchronousIo | OpenReparsePoint, out var file);
        if (status != 0)
        {
            throw Error(status, $"Cannot put the copy under '{shownPath}'");
        }
        using (file)
        {
            // FILE_RENAME_INFORMATION: ReplaceIfExists, the root folder's handle, the name's length in bytes, the name.
            var root = IntPtr.Size;
            var length = root + IntPtr.Size;
            var text = length + 4;
            var buffer = new byte[text + ((name.Length + 1) * 2)];
            var added = false;
            folder.DangerousAddRef(ref added);
            try
            {
                fixed (byte* b = buffer)
                fixed (char* n = name)
                {
                    *(nint*)(b + root) = folder.DangerousGetHandle();
                    *(uint*)(b + length) = (uint)(name.Length * 2);
                    Buffer.MemoryCopy(n, b + text, name.Length * 2, name.Length * 2);
                    IoStatusBlock io;
                    status = NtSetInformationFile(file!, &io, b, (uint)buffer.Length, RenameInformationClass);
                }
            }
            finally
            {
                if (added)
                {
                    folder.DangerousRelease();
                }
            }
        }
        return status == 0 || (status == NameCollision ? false : throw Error(status, $"Cannot put the copy under '{shownPath}'"));
    }

    /// <summary>Removes a file in the held folder, if it is there.</summary>
    public static void TryDelete(SafeFileHandle folder, string name)
    {
        _ = OpenRelative(folder, name, Delete | Synchronize, ShareAll, FileOpen, NonFolderFile | SynchronousIo | OpenReparsePoint | DeleteOnClose, out var handle);
        handle?.Dispose();
    }

    private static int OpenRelative(SafeFileHandle folder, string name, uint access, uint share, uint disposition, uint options, out SafeFileHandle? handle)
    {
        handle = null;
        var added = false;
        folder.DangerousAddRef(ref added);
        try
        {
            fixed (char* n = name)
            {
                var text = new UnicodeString { Length = (ushort)(name.Length * 2), MaximumLength = (ushort)(name.Length * 2), Buffer = n };
                var attributes = new ObjectAttributes
                {
                    Length = (uint)sizeof(ObjectAttributes),
                    RootDirectory = folder.DangerousGetHandle(),
                    ObjectName = &text,
                    Attributes = CaseInsensitive,
                };
                IoStatusBlock io;
                var status = NtCreateFile(out var raw, access, &attributes, &io, null, NormalAttribute, share, disposition, options, 0, 0);
                if (status == 0)
                {
                    handle = new SafeFileHandle(raw, ownsHandle: true);
                }
                return status;
            }
        }
        finally
        {
            if (added)
            {
                folder.DangerousRelease();
            }
        }
    }

    private static Exception Error(int status, string what)
    {
        var error = (int)RtlNtStatusToDosError(status);
        var message = $"{what}: {Marshal.GetPInvokeErrorMessage(error)} (0x{status:X8})";
        return error switch
        {
            5 => new UnauthorizedAccessException(message),
            2 or 3 => new DirectoryNotFoundException(message),
            _ => new IOException(message, error),
        };
    }

    private static (bool IsFolder, bool IsLink, NativeFileId Identity)? Information(SafeFileHandle handle)
    {
        // BY_HANDLE_FILE_INFORMATION: attributes at 0, creation time at 4, volume serial at 28, file
        // index high and low at 44 and 48.
        var buffer = stackalloc byte[InformationSize];
        if (!GetFileInformationByHandle(handle, buffer))
        {
            return null;
        }
        var index = ((ulong)*(uint*)(buffer + 44) << 32) | *(uint*)(buffer + 48);
        var attributes = *(uint*)buffer;
        return ((attributes & DirectoryAttribute) != 0, (attributes & ReparsePointAttribute) != 0, new NativeFileId(*(uint*)(buffer + 28), index, *(ulong*)(buffer + 4)));
    }

    [LibraryImport("ntdll", EntryPoint = "NtCreateFile")]
    private static partial int NtCreateFile(out nint handle, uint access, ObjectAttributes* attributes, IoStatusBlock* io, long* allocation, uint fileAttributes, uint share, uint disposition, uint options, nint extended, uint extendedLength);

    [LibraryImport("ntdll", EntryPoint = "NtSetInformationFile")]
    private static partial int NtSetInformationFile(SafeFileHandle handle, IoStatusBlock* io, byte* information, uint length, int informationClass);

    [LibraryImport("ntdll", EntryPoint = "RtlNtStatusToDosError")]
    private static partial uint RtlNtStatusToDosError(int status);

    [LibraryImport("kernel32", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFile(string path, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32", EntryPoint = "GetFileInformationByHandle", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle handle, byte* information);

    private struct UnicodeString
    {
        internal ushort Length;
        internal ushort MaximumLength;
        internal char* Buffer;
    }

    private struct ObjectAttributes
    {
        internal uint Length;
        internal nint RootDirectory;
        internal UnicodeString* ObjectName;
        internal uint Attributes;
        internal nint SecurityDescriptor;
        internal nint SecurityQualityOfService;
    }

    private struct IoStatusBlock
    {
        internal nint Status;
        internal nint Information;
    }
}
