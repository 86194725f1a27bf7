using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Holding a folder on Windows, which has no *at calls: the folder is opened without delete sharing,
/// so while it is held it cannot be renamed, moved or removed, and its path keeps naming it.
/// </summary>
internal static unsafe partial class WindowsFolderCalls
{
    private const uint ReadAttributes = 0x80;
    private const uint ShareReadWrite = 0x3;
    private const uint OpenExisting = 3;
    private const uint BackupSemantics = 0x02000000;
    private const uint DirectoryAttribute = 0x10;
    private const int InformationSize = 52;

    /// <exception cref="IOException">Nothing there, not a folder, or no permission.</exception>
    public static SafeFileHandle OpenFolder(string path)
    {
        var handle = CreateFile(path, ReadAttributes, ShareReadWrite, 0, OpenExisting, BackupSemantics, 0);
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

    public static FileIdentity Identity(SafeFileHandle handle) =>
        Information(handle)?.Identity ?? throw new IOException($"The held folder cannot be examined: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    public static FileIdentity? FolderAt(string path)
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

    private static (bool IsFolder, FileIdentity Identity)? Information(SafeFileHandle handle)
    {
        // BY_HANDLE_FILE_INFORMATION: attributes at 0, volume serial at 28, file index high and low at 44 and 48.
        var buffer = stackalloc byte[InformationSize];
        if (!GetFileInformationByHandle(handle, buffer))
        {
            return null;
        }
        var index = ((ulong)*(uint*)(buffer + 44) << 32) | *(uint*)(buffer + 48);
        return ((*(uint*)buffer & DirectoryAttribute) != 0, new FileIdentity(*(uint*)(buffer + 28), index));
    }

    [LibraryImport("kernel32", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFile(string path, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport("kernel32", EntryPoint = "GetFileInformationByHandle", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformationByHandle(SafeFileHandle handle, byte* information);
}
