namespace Engine.IO;

/// <summary>A sub-folder as a folder's listing shows it.</summary>
/// <param name="Name">Its name; when <paramref name="IsText"/> is false, only a lossy rendering of it, to show and never to open.</param>
/// <param name="IsLink">The entry is a symlink that leads to a folder.</param>
/// <param name="IsText">The name's bytes decode exactly as UTF-8, so <paramref name="Name"/> names this folder and no other.</param>
public sealed record FolderChild(string Name, bool IsLink, bool IsText);
