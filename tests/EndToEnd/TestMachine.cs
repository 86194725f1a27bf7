using System.Globalization;
using Device;

namespace EndToEnd;

/// <summary>
/// A person's desktop for one test: its own Xvfb display, a home folder and a fresh phone storage
/// root in a temp folder, and the app launched there as often as the test likes. Disposing ends
/// every app it launched, stops the display and deletes the folder.
/// </summary>
internal sealed class TestMachine : IDisposable
{
    public const string PackageId = "com.tidewren.modinstaller";

    private readonly TempFolder _folder;
    private readonly List<AppWindow> _launched = [];

    private TestMachine(PublishedApp app, XvfbServer x, TempFolder folder, int width, int height)
    {
        App = app;
        X = x;
        _folder = folder;
        ScreenWidth = width;
        ScreenHeight = height;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Temp);
        Directory.CreateDirectory(ToolsFolder);
        Environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = x.DisplayName,
            ["HOME"] = Home,
            ["TMPDIR"] = Temp,
            ["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache"),
            ["PATH"] = ToolsFolder,
            ["LANG"] = "C.UTF-8",
            // Software GL's worker threads: a couple per app keeps parallel tests from starving each other.
            ["LP_NUM_THREADS"] = "2",
        };
    }

    public PublishedApp App { get; }

    public XvfbServer X { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public string Folder => _folder.Path;

    /// <summary>The person's home folder, the folder picker's "Home" place.</summary>
    public string Home => Path.Combine(Folder, "home");

    /// <summary>The phone's storage root, given to the app with --storage.</summary>
    public string StorageRoot => Path.Combine(Folder, "phone");

    /// <summary>The windows of the apps launched here that still run (an ended app's id may be handed out again).</summary>
    public IEnumerable<ulong> WindowIds => _launched.Where(w => !w.HasExited).Select(w => w.Id);

    /// <summary>Everything the app's process sees of the environment.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    private string Temp => Path.Combine(Folder, "tmp");

    private string ToolsFolder => Path.Combine(Folder, "bin");

    /// <summary>The device layout the app uses for a given API level on this storage root.</summary>
    public DeviceProfile Profile(int apiLevel) => new(apiLevel, StorageRoot, hasActivity: true, PackageId);

    /// <summary>Starts Xvfb in a fresh folder; skips the test when the desktop tools are missing.</summary>
    /// <param name="serverArgs">More of the X server's options (see <see cref="XvfbServer.Start"/>).</param>
    public static TestMachine Start(PublishedApp app, int width = 1280, int height = 1024, params string[] serverArgs)
    {
        var missing = DesktopTools.Missing();
        if (missing.Count > 0)
        {
            var reason = $"The end-to-end tests need {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick).";
            TestContext.Current.SendDiagnosticMessage(reason);
            Assert.Skip(reason);
        }
        // Publish before the display starts, so the build's time is not counted against a window.
        _ = app.Folder;
        var folder = new TempFolder("modinstaller-e2e-");
        try
        {
            return new TestMachine(app, XvfbServer.Start(width, height, serverArgs), folder, width, height);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>Starts the app with a device of this API level on this machine's storage root.</summary>
    public AppWindow Launch(int apiLevel) => Launch(apiLevel, hiddenFolder: null);

    /// <summary>Like <see cref="Launch(int)"/>, with a folder of this machine hidden from the app.</summary>
    public AppWindow Launch(int apiLevel, string? hiddenFolder) => Launch(apiLevel, hiddenFolder, []);

    /// <summary>Like <see cref="Launch(int)"/>, with more options on the command line (the hidden ones for tests).</summary>
    public AppWindow Launch(int apiLevel, string? hiddenFolder, IReadOnlyList<string> moreArgs)
    {
        var window = AppWindow.Start(this, [
            "--storage", StorageRoot,
            "--api-level", apiLevel.ToString(CultureInfo.InvariantCulture),
            .. moreArgs],
            hiddenFolder);
        _launched.Add(window);
        return window;
    }

    /// <summary>Like <see cref="Launch(int)"/>, with the window left where it opened.</summary>
    public AppWindow LaunchInPlace(int apiLevel)
    {
        var window = AppWindow.Start(this, [
            "--storage", StorageRoot,
            "--api-level", apiLevel.ToString(CultureInfo.InvariantCulture)],
            keepPlace: true);
        _launched.Add(window);
        return window;
    }

    /// <summary>Sets the X resources (RESOURCE_MANAGER), as a desktop's settings do; the display must keep them (-noreset).</summary>
    public void SetResources(string resources) =>
        DesktopTools.Run(X.DisplayName, TimeSpan.FromSeconds(20), "xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", resources);

    /// <summary>Starts the app through another program (an unpacked package's launcher, Wine) with these arguments and variables.</summary>
    public AppWindow LaunchThrough(string program, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var window = AppWindow.Start(this, args, hiddenFolder: null, program, environment);
        _launched.Add(window);
        return window;
    }

    /// <summary>Puts a tool of this machine on the PATH the app sees (which holds nothing else).</summary>
    public void LinkTool(string name)
    {
        var dirs = (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var link = Path.Combine(ToolsFolder, name);
        if (!File.Exists(link) && dirs.Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists) is { } found)
        {
            File.CreateSymbolicLink(link, found);
        }
    }

    public void Dispose()
    {
        // Each step runs whatever the one before it threw, so nothing is left running or on disk.
        try
        {
            foreach (var window in _launched)
            {
                try
                {
                    window.Dispose();
                }
                catch (Exception ex) when (ex is InvalidOperationException or IOException or TimeoutException)
                {
                    TestContext.Current.SendDiagnosticMessage($"Stopping the app failed: {ex.Message}");
                }
            }
        }
        finally
        {
            try
            {
                X.Dispose();
            }
            finally
            {
                _folder.Dispose();
            }
        }
    }
}
