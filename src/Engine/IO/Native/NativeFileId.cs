namespace Engine.IO.Native;

/// <summary>A file's device, inode (on Windows volume and file index) and birth time, as the system reports them.</summary>
internal readonly record struct NativeFileId(ulong Device, ulong Inode, ulong Born = 0)
{
    public static NativeFileId None => default;
}
