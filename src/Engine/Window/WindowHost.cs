using Engine.Hosting;
using Engine.Runtime;
using Engine.Window.X11;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Runs an <see cref="EngineRuntime"/> in a resizable desktop window: one frame of the runtime per
/// window frame, the portrait canvas letterboxed into whatever shape the window has.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Longest step of engine time per frame, so a stall (a dragged window) does not leap ahead.</summary>
    public const double MaxFrameSeconds = 0.25;

    /// <summary>The frame rate the window runs at.</summary>
    public const int FramesPerSecond = 60;

    // Set when the app is made while the window opens: the runtime and options come from it.
    private readonly Func<WindowLaunch>? _prepare;
    private StartupThread<WindowLaunch>? _starting;
    private EngineRuntime _runtime;
    private WindowOptions _options;
    private bool _appStarted;
    private int _stopCode;

    public WindowHost(EngineRuntime runtime, WindowOptions options)
    {
        _runtime = runtime;
        _options = options;
    }

    private WindowHost(WindowOptions opening, Func<WindowLaunch> prepare)
    {
        _runtime = null!;
        _options = opening;
        _prepare = prepare;
    }

    /// <summary>
    /// Opens the window while <paramref name="prepare"/> makes the app on a second thread, and runs the
    /// app once both are done. The window stays hidden until then, so an app that cannot start shows
    /// none; its exit code is the result.
    /// </summary>
    /// <param name="opening">What the window opens with before the app is there (title, size, start-up marks).</param>
    /// <param name="prepare">The app's own start-up; it must not touch Raylib, the window or the working directory.</param>
    public static int Run(WindowOptions opening, Func<WindowLaunch> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        var host = new WindowHost(opening, prepare);
        try
        {
            return host.Run();
        }
        finally
        {
            // However the window ended, the app's start-up is over before the caller cleans up after it;
            // a failure of it has come out of the window's run already, or another one did.
            host._starting?.Wait();
        }
    }

    /// <summary>Opens the window and runs until it is closed or the app quits.</summary>
    /// <returns>0 on a normal end; 1 when no window could be opened.</returns>
    public int Run()
    {
        var (x11, problem) = DisplayCheck.Open();
        Mark("display-checked");
        // Started after the display check, which then has the process to itself.
        StartApp();
        if (problem is not null)
        {
            // An app that cannot start says why first, as when it is made before the window.
            if (!AppStarted())
            {
                return _stopCode;
            }
            _runtime.Log.Error($"Could not open a window. {problem}");
            return 1;
        }
        using var keptConnection = x11;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        if (!OpenWindow(x11, out var remembered))
        {
            return _stopCode;
        }
        if (!Raylib.IsWindowReady())
        {
            _runtime.Log.Error("Could not open a window.");
            return 1;
        }
        // From here on every failure raylib would warn about is checked and logged by this host.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        RaylibRenderer? renderer = null;
        var picture = new PictureCache();
        try
        {
            // Escape is the phone's back key, never a way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(FramesPerSecond);
            Raylib.SetWindowMinSize(90, 160);
            renderer = new RaylibRenderer(_runtime.App.AssetsPath, _options.FontPath, _runtime.Log);
            _runtime.Log.Info(_options.FontPath is null ? "Text uses the built-in font." : $"Text font: {_options.FontPath}");
            _runtime.Start();
            Mark("renderer-ready");
            Loop(renderer, picture, x11);
            return 0;
        }
        finally
        {
            remembered?.Save(onX11: x11 is not null);
            // GL resources go before the context that holds them.
            picture.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private void Loop(RaylibRenderer renderer, PictureCache picture, X11Connection? x11)
    {
        using var buttons = PointerButtons(x11);
        new WindowLoop(_runtime, _options, renderer, picture, x11, Mark).Run(buttons);
    }

    /// <summary>
    /// Raylib saves its own F12 screenshot into the working directory it saw when the window opened.
    /// It is shown a folder that is gone by the time anyone presses F12, so it never litters the
    /// user's folder; this host's F12 writes into <see cref="WindowOptions.ScreenshotFolder"/> instead.
    /// </summary>
    /// <param name="remembered">The size and place the window remembers, noted again at its close.</param>
    /// <returns>False when the app made meanwhile cannot start: the window, never shown, is closed again.</returns>
    private bool OpenWindow(X11Connection? x11, out RememberedWindow? remembered)
    {
        var previous = Directory.GetCurrentDirectory();
        var decoy = Directory.CreateTempSubdirectory("window-");
        try
        {
            Directory.SetCurrentDirectory(decoy.FullName);
            // The class must be on the window before it is mapped, and an app made meanwhile must have
            // started, so it opens hidden until then.
            var hidden = _starting is not null || (_options.ClassName is not null && x11 is not null);
            if (hidden)
            {
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            }
            // An app made meanwhile knows where its window was only once it is there: its window
            // opens at the default size for the display and is set to the remembered one, still hidden.
            remembered = _starting is null ? new RememberedWindow(_options.GeometryPath, _runtime.Log) : null;
            var opening = remembered?.Opening(x11, _options.Width, _options.Height) ?? RememberedWindow.AtDefault(x11, _options.Width, _options.Height);
            Raylib.InitWindow(opening.Width, opening.Height, _options.Title);
            Mark("window-open");
            if (!AppStarted())
            {
                if (Raylib.IsWindowReady())
                {
                    Raylib.CloseWindow();
                }
                return false;
            }
            if (Raylib.IsWindowReady())
            {
                if (remembered is null)
                {
                    remembered = new RememberedWindow(_options.GeometryPath, _runtime.Log);
                    var wanted = remembered.Opening(x11, _options.Width, _options.Height);
                    if ((wanted.Width, wanted.Height) != (opening.Width, opening.Height))
                    {
                        RememberedWindow.Resize(x11, wanted);
                    }
                    opening = wanted;
                }
                if (opening is { X: { } x, Y: { } y })
                {
                    Raylib.SetWindowPosition(x, y);
                }
                if (_options.ClassName is not null && x11 is not null && X11WindowClass.Set(x11, _options.ClassName) is { } problem)
                {
                    _runtime.Log.Warning($"The window class could not be set: {problem}.");
                }
                WindowIcon.Set(_options.IconPath, _runtime.Log);
                if (hidden)
                {
                    Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                }
                Mark("window-shown");
            }
            return true;
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
            decoy.Delete();
        }
    }

    private void StartApp()
    {
        if (_prepare is not null)
        {
            _starting = StartupThread<WindowLaunch>.Start(_prepare);
            Mark("start-up-thread-started");
        }
    }

    /// <summary>Waits for an app made while the window opens, and takes its runtime and options.</summary>
    /// <returns>False when it cannot start (<see cref="_stopCode"/> then holds its exit code).</returns>
    private bool AppStarted()
    {
        if (_starting is null || _appStarted)
        {
            return true;
        }
        var launch = _starting.Join();
        if (launch.Runtime is null || launch.Options is null)
        {
            _stopCode = launch.ExitCode;
            return false;
        }
        _runtime = launch.Runtime;
        _options = launch.Options;
        _appStarted = true;
        Mark("app-started");
        return true;
    }

    /// <summary>Where every press and release of the pointer's button is read from, on X11; elsewhere the window library's polling.</summary>
    private X11PointerButtons? PointerButtons(X11Connection? x11)
    {
        if (x11 is null)
        {
            return null;
        }
        var (buttons, problem) = X11PointerButtons.Start();
        if (problem is not null)
        {
            _runtime.Log.Info($"Pointer buttons are read once a frame ({problem}); a quick tap may be missed.");
        }
        return buttons;
    }

    private void Mark(string name) => _options.Timeline?.Mark(name);
}
