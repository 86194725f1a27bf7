using System.Diagnostics;
using System.Globalization;
using Engine.Window;

namespace EndToEnd;

/// <summary>
/// The published app running as its own process on a test machine's display, with what a person
/// does to it (clicks held for a moment, keys) and what they see (screenshots), plus its log lines
/// on stderr as the signal of where it is.
/// </summary>
internal sealed class AppWindow : IDisposable
{
    public const string Title = "Sky Islands Mod Installer";

    public static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(20);

    /// <summary>How long a mouse button is held, as a person's click is.</summary>
    public static readonly TimeSpan ButtonHold = TimeSpan.FromMilliseconds(100);

    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);

    private readonly TestMachine _machine;
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<LogLine> _lines = [];
    private int _shots;
    private bool _disposed;

    private AppWindow(TestMachine machine, Process process, Stopwatch clock)
    {
        _machine = machine;
        _process = process;
        _clock = clock;
    }

    public ulong Id { get; private set; }

    public int ProcessId => _process.Id;

    /// <summary>Whether the app has ended (a disposed window's has: its process was stopped).</summary>
    public bool HasExited => _disposed || _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Time since the process was started.</summary>
    public TimeSpan Now => _clock.Elapsed;

    /// <summary>Number of lines read so far; a mark for <see cref="WaitForLine"/>.</summary>
    public int LineCount
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Every scene load the app has logged, in order.</summary>
    public IReadOnlyList<SceneLoad> SceneLoads => [.. Lines.Select(SceneLoad.Parse).OfType<SceneLoad>()];

    /// <summary>The scene on screen now, by the app's log; null before the first load.</summary>
    public SceneLoad? CurrentScene => SceneLoads.LastOrDefault();

    /// <summary>Starts the app and waits until its window is mapped and moved to the screen's top-left corner.</summary>
    /// <param name="program">What starts the app: the published app's executable unless told otherwise.</param>
    /// <param name="hiddenFolder">A folder to cover with an empty one for this process alone (see <see cref="SdkHider"/>).</param>
    /// <param name="environment">Variables set for this process on top of the machine's.</param>
    /// <param name="keepPlace">Leaves the window where it opened.</param>
    public static AppWindow Start(TestMachine machine, IReadOnlyList<string> args, string? hiddenFolder = null, string? program = null, IReadOnlyDictionary<string, string>? environment = null, bool keepPlace = false)
    {
        program ??= machine.App.Executable;
        var info = hiddenFolder is null ? new ProcessStartInfo(program) : SdkHider.StartInfo(hiddenFolder, program);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = machine.Home;
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // A person's session, not the test host's: no .NET on PATH or in the environment.
        info.Environment.Clear();
        foreach (var (name, value) in machine.Environment.Concat(environment ?? new Dictionary<string, string>()))
        {
            info.Environment[name] = value;
        }
        var clock = Stopwatch.StartNew();
        var process = Process.Start(info) ?? throw new InvalidOperationException("The app did not start.");
        var window = new AppWindow(machine, process, clock);
        process.ErrorDataReceived += (_, e) => window.Add(e.Data);
        process.OutputDataReceived += (_, e) => window.Add(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            window.Id = window.FindWindow();
            if (!keepPlace)
            {
                window.Tool("xdotool", "windowmove", "--sync", window.IdText, "0", "0");
            }
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    /// <summary>Waits until the app has logged the load of this scene and it is still the current one.</summary>
    public SceneLoad WaitForScene(int buildIndex, TimeSpan? timeout = null)
    {
        var limit = timeout ?? SceneTimeout;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (CurrentScene is { } current && current.BuildIndex == buildIndex)
            {
                return current;
            }
            FailIfExited($"waiting for scene {buildIndex}");
            if (clock.Elapsed > limit)
            {
                Fail($"Scene {buildIndex} did not load within {limit.TotalSeconds} s; the current scene is {CurrentScene?.ToString() ?? "none"}.");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Waits for a line read after the mark.</summary>
    public LogLine WaitForLine(int mark, Func<string, bool> match, string what, TimeSpan? timeout = null)
    {
        var limit = timeout ?? ScreenTimeout;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (Lines.Skip(mark).FirstOrDefault(l => match(l.Text)) is { } line)
            {
                return line;
            }
            FailIfExited($"waiting for {what}");
            if (clock.Elapsed > limit)
            {
                Fail($"No log line {what} within {limit.TotalSeconds} s.");
            }
            Thread.Sleep(20);
        }
    }

    public IReadOnlyList<LogLine> LinesSince(int mark, Func<string, bool> match) => [.. Lines.Skip(mark).Where(l => match(l.Text))];

    /// <summary>A picture of the window as it is now.</summary>
    public Screenshot Shot()
    {
        FailIfExited("taking a screenshot");
        var file = Path.Combine(_machine.Folder, $"shot-{Interlocked.Increment(ref _shots)}.ppm");
        try
        {
            for (var attempt = 1; ; attempt++)
            {
                var at = Now;
                try
                {
                    Tool("import", "-window", IdText, "-depth", "8", $"ppm:{file}");
                    return new Screenshot(PpmImage.Load(file), at);
                }
                catch (Exception ex) when (attempt < 3 && ex is InvalidOperationException or InvalidDataException)
                {
                    // A grab can fail while the window is being resized; the next one sees it settled.
                    Thread.Sleep(100);
                }
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Takes pictures until one passes the check.</summary>
    public Screenshot WaitForScreen(string what, Func<Screenshot, bool> check, TimeSpan? timeout = null)
    {
        var limit = timeout ?? ScreenTimeout;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shot();
            if (check(shot))
            {
                return shot;
            }
            if (clock.Elapsed > limit)
            {
                Fail($"The window did not show {what} within {limit.TotalSeconds} s.", shot);
            }
            Thread.Sleep(30);
        }
    }

    /// <summary>Takes pictures for a while; each must pass the check.</summary>
    public void WatchScreen(string what, TimeSpan during, Func<Screenshot, bool> check)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            var shot = Shot();
            if (!check(shot))
            {
                Fail($"The window stopped showing {what} after {clock.Elapsed.TotalSeconds:F1} s.", shot);
            }
            Thread.Sleep(50);
        }
        while (clock.Elapsed < during);
    }

    /// <summary>The letterbox the window draws with now.</summary>
    public Letterbox Layout()
    {
        var g = Geometry();
        return new Letterbox(g.Width, g.Height, g.Width, g.Height);
    }

    public (int X, int Y, int Width, int Height) Geometry()
    {
        var values = Tool("xdotool", "getwindowgeometry", "--shell", IdText)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=', 2))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>
    /// Clicks a canvas point in each of two windows, one right after the other in one xdotool run:
    /// as close together as one pointer allows (each release must reach a frame before the pointer leaves).
    /// </summary>
    public static void ClickBoth(AppWindow first, (float X, float Y) firstPoint, AppWindow second, (float X, float Y) secondPoint)
    {
        var hold = (ButtonHold.TotalMilliseconds / 1000).ToString("0.###", CultureInfo.InvariantCulture);
        List<string> args = [];
        foreach (var (window, point) in new[] { (first, firstPoint), (second, secondPoint) })
        {
            var (x, y) = window.Layout().ToPixels(point.X, point.Y);
            args.AddRange(["mousemove", "--window", window.IdText, Text((int)MathF.Round(x)), Text((int)MathF.Round(y)), "mousedown", "1", "sleep", hold, "mouseup", "1", "sleep", hold]);
        }
        first.Tool("xdotool", [.. args]);
        first.ParkPointer();
    }

    public void Resize(int width, int height)
    {
        Tool("xdotool", "windowsize", "--sync", IdText, Text(width), Text(height));
    }

    /// <summary>Puts the window's top left corner at this point of the screen.</summary>
    public void Move(int x, int y) => Tool("xdotool", "windowmove", "--sync", IdText, Text(x), Text(y));

    /// <summary>A click as a person makes it: point, hold the button down for a moment, let go, move away.</summary>
    public void Click(float canvasX, float canvasY)
    {
        PressAt(canvasX, canvasY);
        Thread.Sleep(ButtonHold);
        // The release must reach a frame while the pointer is still over the target.
        Release();
        ParkPointer();
    }

    public void Click((float X, float Y) point) => Click(point.X, point.Y);

    /// <summary>
    /// A tap as a touchpad sends it: the press and the release at once, with no hold between, so
    /// both usually reach the app between two of its frames.
    /// </summary>
    public void Tap((float X, float Y) point)
    {
        var (x, y) = Layout().ToPixels(point.X, point.Y);
        Tool("xdotool", "windowfocus", "--sync", IdText, "mousemove", "--window", IdText, Text((int)MathF.Round(x)), Text((int)MathF.Round(y)), "click", "1");
    }

    /// <summary>The primary button pressed at one canvas point and released at another, at once.</summary>
    public void PressAndReleaseElsewhere((float X, float Y) press, (float X, float Y) release)
    {
        var layout = Layout();
        var (px, py) = layout.ToPixels(press.X, press.Y);
        var (rx, ry) = layout.ToPixels(release.X, release.Y);
        Tool("xdotool", "windowfocus", "--sync", IdText,
            "mousemove", "--window", IdText, Text((int)MathF.Round(px)), Text((int)MathF.Round(py)), "mousedown", "1",
            "mousemove", "--window", IdText, Text((int)MathF.Round(rx)), Text((int)MathF.Round(ry)), "mouseup", "1");
    }

    /// <summary>Moves the pointer to a canvas point and holds the primary button down there.</summary>
    public void PressAt(float canvasX, float canvasY)
    {
        var (x, y) = Layout().ToPixels(canvasX, canvasY);
        Tool("xdotool", "mousemove", "--window", IdText, Text((int)MathF.Round(x)), Text((int)MathF.Round(y)), "mousedown", "1");
    }

    /// <summary>Moves the held pointer to a window point (the bars lie outside the canvas).</summary>
    public void MoveToWindow(int x, int y) => Tool("xdotool", "mousemove", "--window", IdText, Text(x), Text(y));

    /// <summary>Lets the primary button go, and gives the window a moment to see it before anything else happens.</summary>
    public void Release()
    {
        Tool("xdotool", "mouseup", "1");
        Thread.Sleep(ButtonHold);
    }

    /// <summary>Puts the pointer in the screen's far corner, off the window, so nothing shows hovered.</summary>
    public void ParkPointer() => Tool("xdotool", "mousemove", Text(_machine.ScreenWidth - 1), Text(_machine.ScreenHeight - 1));

    /// <summary>Focuses the window and presses a key (xdotool key names: Escape, Tab, shift+Tab, Return, Down...).</summary>
    public void Key(string key)
    {
        Tool("xdotool", "windowfocus", "--sync", IdText);
        var parts = key.Split('+');
        foreach (var p in parts)
        {
            Tool("xdotool", "keydown", p);
        }
        Thread.Sleep(60);
        foreach (var p in parts.Reverse())
        {
            Tool("xdotool", "keyup", p);
        }
        Thread.Sleep(60);
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }
        _process.WaitForExit();
        return true;
    }

    /// <summary>Asks the window to close as a window manager's close button does, and waits for the end.</summary>
    public int Close()
    {
        if (!_process.HasExited)
        {
            WindowCloser.RequestClose(_machine.X.DisplayName, Id);
        }
        if (!WaitForExit(TimeSpan.FromSeconds(15)))
        {
            Fail("The app did not end after its window was asked to close.");
        }
        return _process.ExitCode;
    }

    public string Output(int lastLines = 80) => string.Join(Environment.NewLine, Lines.TakeLast(lastLines).Select(l => l.ToString()));

    /// <summary>Fails the test with what the app wrote, keeping the picture in the test results folder when one is set.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string message, Screenshot? shot = null)
    {
        var saved = "";
        if (shot is not null && Environment.GetEnvironmentVariable("TEST_RESULTS") is { Length: > 0 } results)
        {
            var folder = Directory.CreateDirectory(Path.Combine(results, "end-to-end"));
            var name = string.Concat((TestContext.Current.Test?.TestDisplayName ?? "test").Select(c => char.IsLetterOrDigit(c) ? c : '_'));
            var path = Path.Combine(folder.FullName, $"{name}-{DateTime.UtcNow:HHmmss-fff}.ppm");
            shot.Save(path);
            saved = $"{Environment.NewLine}The picture is saved as {path}.";
        }
        Assert.Fail($"{message}{saved}{Environment.NewLine}App output (last lines):{Environment.NewLine}{Output()}");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_process.HasExited && Id != 0)
        {
            try
            {
                WindowCloser.RequestClose(_machine.X.DisplayName, Id);
                _process.WaitForExit(TimeSpan.FromSeconds(5));
            }
            catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or PlatformNotSupportedException)
            {
                // The display is gone or cannot be reached; the stop below ends the process.
            }
        }
        ProcessTree.Stop(_process);
        _process.Dispose();
    }

    private string IdText => Id.ToString(CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private ulong FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            FailIfExited("waiting for its window");
            try
            {
                // Another window of this machine has the same title: the new one is the one not yet claimed.
                var found = Tool("xdotool", "search", "--onlyvisible", "--name", $"^{Title}$")
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(id => ulong.Parse(id, CultureInfo.InvariantCulture))
                    .Except(_machine.WindowIds)
                    .ToList();
                if (found.Count > 0)
                {
                    return found[0];
                }
            }
            catch (InvalidOperationException)
            {
                // xdotool exits 1 while no window matches.
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                Fail("The app's window did not appear within 60 s.");
            }
            Thread.Sleep(50);
        }
    }

    private void FailIfExited(string doing)
    {
        if (_process.HasExited)
        {
            _process.WaitForExit();
            Fail($"The app exited with {_process.ExitCode} while {doing}.");
        }
    }

    private string Tool(string tool, params string[] args) => DesktopTools.Run(_machine.X.DisplayName, ToolTimeout, tool, args);

    private void Add(string? text)
    {
        if (text is null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(new LogLine(_clock.Elapsed, text));
        }
    }
}
