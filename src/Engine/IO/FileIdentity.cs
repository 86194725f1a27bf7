using Engine.IO.Native;
using Microsoft.Win32.SafeHandles;

namespace Engine.IO;

/// <summary>
/// Which file a path or handle is, whatever its name: its device and inode (on Windows its volume
/// and file index), and its birth time where the file system keeps one, so that an inode number
/// freed and given to a new file is not taken for the old one.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode, ulong Born = 0)
{
    /// <summary>No file: an identity not recorded yet.</summary>
    public static FileIdentity None => default;

    public bool IsKnown => Inode != 0 || Device != 0;

    /// <summary>The identity of an open file.</summary>
    /// <exception cref="IOException">The system cannot tell it.</exception>
    public static FileIdentity Of(SafeFileHandle handle) => From(FolderCalls.Identity(handle));

    internal static FileIdentity From(NativeFileId id) => new(id.Device, id.Inode, id.Born);
}
