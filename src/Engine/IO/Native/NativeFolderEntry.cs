namespace Engine.IO.Native;

/// <summary>A sub-folder as the system lists it: its name, whether it is a link to a folder, whether the name decodes exactly.</summary>
internal sealed record NativeFolderEntry(string Name, bool IsLink, bool IsText);
