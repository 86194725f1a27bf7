namespace Engine.IO;

/// <summary>Which file a path or handle is, by device and inode (volume and file index on Windows), whatever its name.</summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode);
