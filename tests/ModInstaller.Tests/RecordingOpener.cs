using System.Collections.Concurrent;
using Engine.Platform;

namespace ModInstaller.Tests;

/// <summary>Keeps the addresses the app asks to open instead of starting a browser or store.</summary>
public sealed class RecordingOpener : IAddressOpener
{
    private readonly ConcurrentQueue<string> _opened = new();

    public IReadOnlyList<string> Opened => [.. _opened];

    public void Open(string address) => _opened.Enqueue(address);
}
