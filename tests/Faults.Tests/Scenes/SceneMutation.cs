namespace Faults.Tests.Scenes;

/// <summary>One mutated scene file: its bytes, what was done to it, and whether it must still load.</summary>
public sealed record SceneMutation(byte[] Bytes, string What, bool StillValid);
