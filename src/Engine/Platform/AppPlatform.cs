namespace Engine.Platform;

/// <summary>What the app may ask of its host: its identity, its folders, opening addresses, quitting.</summary>
public sealed class AppPlatform(string packageId, string dataPath, string assetsPath, IAddressOpener opener)
{
    /// <summary>The app's package identifier (e.g. com.example.app).</summary>
    public string PackageId { get; } = packageId;

    /// <summary>The app's persistent data folder, without a trailing separator.</summary>
    public string DataPath { get; } = dataPath;

    /// <summary>The read-only packaged-assets folder.</summary>
    public string AssetsPath { get; } = assetsPath;

    public bool QuitRequested { get; private set; }

    /// <summary>Ends the app after the current frame; the process exits with code 0.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens the address with the system's handler. Failures are logged, never thrown.</summary>
    public void OpenAddress(string address) => opener.Open(address);
}
