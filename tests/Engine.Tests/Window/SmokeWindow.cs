using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Rendering;
using Engine.Window;

namespace Engine.Tests.Window;

/// <summary>
/// The WindowSmoke program running in a child process on a test display, with the means to look at
/// its window and work it as a user would.
/// </summary>
internal sealed class SmokeWindow : IDisposable
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly HashSet<int> _taken = [];
    private readonly string _display;
    private readonly string _folder;

    private SmokeWindow(Process process, string display, string title, string folder)
    {
        _process = process;
        _display = display;
        _folder = folder;
        Title = title;
    }

    public string Title { get; }

    public ulong Id { get; private set; }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string ShotsFolder => Path.Combine(_folder, "shots");

    /// <summary>Everything the child wrote to stderr so far.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join(Environment.NewLine, _lines);
            }
        }
    }

    public static string ProgramPath =>
        typeof(SmokeWindow).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "WindowSmokeDll").Value!;

    /// <summary>Starts the program and waits until its first frame is on screen and its window is found.</summary>
    public static SmokeWindow Start(XvfbServer x, string folder)
    {
        var program = Path.GetFullPath(ProgramPath);
        if (!File.Exists(program))
        {
            throw new FileNotFoundException("The WindowSmoke program is not built.", program);
        }
        var title = $"Window smoke {Guid.NewGuid():N}";
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(program);
        info.ArgumentList.Add(title);
        info.ArgumentList.Add(folder);
        info.Environment["DISPLAY"] = x.DisplayName;
        info.Environment.Remove("WAYLAND_DISPLAY");
        // Anything the window writes beside itself lands where the test can see it.
        info.WorkingDirectory = folder;
        var process = Process.Start(info) ?? throw new InvalidOperationException("WindowSmoke did not start.");
        var window = new SmokeWindow(process, x.DisplayName, title, folder);
        process.ErrorDataReceived += (_, e) => window.Add(e.Data);
        process.OutputDataReceived += (_, e) => window.Add(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            window.WaitFor(l => l.StartsWith("first-frame ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            var found = window.Tool("xdotool", "search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            window.Id = ulong.Parse(found[0], CultureInfo.InvariantCulture);
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    /// <summary>Waits for a line on the child's stderr that has not been waited for before.</summary>
    public string WaitFor(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            lock (_lines)
            {
                for (var i = 0; i < _lines.Count; i++)
                {
                    if (!_taken.Contains(i) && match(_lines[i]))
                    {
                        _taken.Add(i);
                        return _lines[i];
                    }
                }
            }
            if (_process.HasExited && clock.Elapsed > TimeSpan.FromSeconds(1))
            {
                throw new InvalidOperationException($"WindowSmoke exited with {_process.ExitCode} before the expected line. Output:{Environment.NewLine}{Output}");
            }
            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"No expected line from WindowSmoke within {timeout.TotalSeconds} s. Output:{Environment.NewLine}{Output}");
            }
            Thread.Sleep(20);
        }
    }

    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Tool("xdotool", "getwindowgeometry", "--shell", Id.ToString(CultureInfo.InvariantCulture))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>The layout the window should be drawing with now (Xvfb has one pixel per window unit).</summary>
    public Letterbox Layout()
    {
        var g = Geometry();
        return new Letterbox(g.Width, g.Height, g.Width, g.Height);
    }

    /// <summary>Moves the window to the screen's corner, so it stays on screen, and resizes it.</summary>
    public void Resize(int width, int height)
    {
        var id = Id.ToString(CultureInfo.InvariantCulture);
        Tool("xdotool", "windowmove", "--sync", id, "0", "0");
        Tool("xdotool", "windowsize", "--sync", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Presses and releases the primary button at a point in window coordinates, each step only once the
    /// window has seen the one before: a press and a release inside one frame would not be seen at all.
    /// </summary>
    /// <returns>The window's report of the press.</returns>
    public string Click(float windowX, float windowY)
    {
        Tool("xdotool", "mousemove", "--sync", "--window", Id.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(windowX)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(windowY)).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1");
        var press = WaitFor(l => l.StartsWith("press ", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        Tool("xdotool", "mouseup", "1");
        WaitFor(l => l == "release", TimeSpan.FromSeconds(10));
        return press;
    }

    /// <summary>Taps with no hold, as fast as xdotool sends them (a millisecond apart): several inside one frame.</summary>
    public void Tap(float windowX, float windowY, int times)
    {
        Tool("xdotool", "mousemove", "--sync", "--window", Id.ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(windowX)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(windowY)).ToString(CultureInfo.InvariantCulture),
            "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "1", "1");
    }

    /// <summary>One step of the wheel, away from the user or towards.</summary>
    public void Scroll(bool away) => Tool("xdotool", "click", away ? "4" : "5");

    public void Key(string key)
    {
        Tool("xdotool", "windowfocus", "--sync", Id.ToString(CultureInfo.InvariantCulture));
        Tool("xdotool", "key", key);
    }

    public void RequestClose() => WindowCloser.RequestClose(_display, Id);

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>The whole screen as it is now.</summary>
    public PpmImage Screen()
    {
        var file = Path.Combine(_folder, $"screen-{Guid.NewGuid():N}.ppm");
        try
        {
            Tool("import", "-window", "root", "-depth", "8", $"ppm:{file}");
            return PpmImage.Load(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The screen colour at a canvas point, given where the window is and how it is laid out.</summary>
    public static Rgba At(PpmImage screen, (int X, int Y, int Width, int Height) geometry, Letterbox layout, float canvasX, float canvasY)
    {
        var (px, py) = layout.ToPixels(canvasX, canvasY);
        return screen[geometry.X + (int)px, geometry.Y + (int)py];
    }

    public void Dispose()
    {
        ProcessTree.Stop(_process);
        _process.Dispose();
    }

    private string Tool(string tool, params string[] args) => DesktopTools.Run(_display, ToolTimeout, tool, args);

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
