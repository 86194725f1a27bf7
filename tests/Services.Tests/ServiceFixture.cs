using Engine.Hosting;
using Engine.Runtime;

namespace Services.Tests;

/// <summary>A headless runtime over a one-scene build list in a temp folder, removed afterwards.</summary>
internal sealed class ServiceFixture : IDisposable
{
    private readonly TempFolder _folder = new("services-test-");

    public ServiceFixture()
    {
        SceneFiles.Write(Dir, """{"name": "empty", "objects": []}""");
        Runtime = TestRuntime.Create(Dir);
        Host = new HeadlessHost(Runtime).Start();
    }

    public string Dir => _folder.Path;

    public EngineRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>The thread that runs the frames, found by running one.</summary>
    public int FrameThreadId()
    {
        var id = -1;
        Runtime.MainThread.Post(() => id = Environment.CurrentManagedThreadId);
        Host.Step();
        return id;
    }

    /// <summary>A fresh folder inside the fixture's temp folder.</summary>
    public string NewFolder(string name)
    {
        var path = Path.Combine(Dir, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// False where folder modes do not stop this process (root, or a platform without them): found by
    /// trying to write into a folder that allows no writing.
    /// </summary>
    public bool FolderModesApply()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var probe = NewFolder($"mode-probe-{Guid.NewGuid():N}");
        File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(probe, "x"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            TryRestore(probe);
            Directory.Delete(probe, recursive: true);
        }
    }

    /// <summary>Gives back the permissions tests took from folders, and removes the folder.</summary>
    public void Dispose() => _folder.Dispose();

    private static void TryRestore(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
