using Engine.Window.X11;
using System.Diagnostics;
using Engine.Hosting;
using Engine.Runtime;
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

    private const double FrameSeconds = 1.0 / FramesPerSecond;

    /// <summary>
    /// How often an unchanged picture is shown again on an X display whose exposures cannot be
    /// watched: uncovered parts of the window show something else until then.
    /// </summary>
    private const double UnwatchedRepresentSeconds = 0.05;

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
        var sinceFirstFrame = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var policy = new PresentPolicy(_options.PresentEveryFrame);
        var recording = new DrawRecording(renderer);
        var drawing = new FrameDrawing(_runtime, recording);
        var warming = new WarmingRenderer(renderer);
        var sizeLimit = WindowSizeLimit.OfOpenWindow();
        var screenshotTaken = _options.ScreenshotPath is null;
        // Engine time starts when the first frame is on screen: opening the window and the first
        // draw (fonts, textures) take a moment in which the user sees nothing, and counting it would
        // cut the first screen's timed steps short.
        var frameStarted = TimeSpan.Zero;
        ExposureWatch? exposures = null;
        var secondScene = _options.ReportFirstFrame ? new SecondSceneReport(Console.Error) : null;
        using var buttons = PointerButtons(x11);
        while (!Raylib.WindowShouldClose() && !_runtime.App.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var layout = CurrentLayout();
            var (input, screenshotKey) = WindowInput.Sample(layout, buttons);
            var now = sinceFirstFrame.Elapsed;
            var delta = Math.Clamp((now - frameStarted).TotalSeconds, 0, MaxFrameSeconds);
            frameStarted = now;
            var loadsBefore = _runtime.Scenes.LoadCount;
            var visible = !layout.IsEmpty && !Raylib.IsWindowMinimized();
            renderer.Layout = layout;
            drawing.BeginFrame(visible);
            // A frame that ends in a scene load shows the outgoing screen's last state (the last
            // dot of a loading text), drawn just before the load.
            _runtime.RunFrame(delta, input, drawing.BeforeSceneLoad);
            if (!sinceFirstFrame.IsRunning)
            {
                Mark("first-frame-run");
            }
            // A scene loaded otherwise has not had its first frame yet (a held-back button is still
            // enabled): show it from the next frame on, set up.
            var sceneJustLoaded = _runtime.Scenes.LoadCount != loadsBefore && !drawing.OfOutgoingScreen;
            secondScene?.FrameRun(_runtime.Scenes.LoadCount);
            if (visible)
            {
                // A scene asked to be made ahead (the next screen, while this one waits) is made at
                // this frame's scale; a later change of scale makes new atlases as drawing needs them.
                _runtime.Scenes.DrawPrepared(warming);
            }
            drawing.Draw();
            var screenshotDue = !screenshotTaken && sinceFirstFrame.IsRunning && sinceFirstFrame.Elapsed.TotalSeconds >= _options.ScreenshotAfterSeconds;
            var choice = policy.Decide(new FrameFacts(
                sinceFirstFrame.IsRunning, layout, recording.SameAsLastFrame(), screenshotDue || screenshotKey,
                exposures?.TakeExposed() ?? false, frameStart));
            // A window resized past what can be drawn is set back first, and drawn from the next frame on.
            var holdBack = (sceneJustLoaded && sinceFirstFrame.IsRunning)
                || (choice != PresentChoice.LeaveUp && sizeLimit.SetBackIfOver(layout.WindowWidth, layout.WindowHeight));
            if (holdBack)
            {
                policy.HeldBack();
            }
            if (choice == PresentChoice.LeaveUp || holdBack)
            {
                // Leave the last picture up, keep reading input and keep the pace.
                Raylib.PollInputEvents();
                Raylib.WaitTime(Math.Max(0, frameStart + FrameSeconds - clock.Elapsed.TotalSeconds));
                continue;
            }
            policy.Presented(layout, frameStart);
            Raylib.BeginDrawing();
            if (choice == PresentChoice.ShowAgain && picture.Holds(layout.PixelWidth, layout.PixelHeight))
            {
                picture.Draw();
            }
            else
            {
                Raylib.ClearBackground(Color.Black);
                if (visible)
                {
                    renderer.BeginCanvas();
                    recording.ReplayOnto(renderer);
                    renderer.EndCanvas();
                }
                // A picture is kept once it is shown a second time: most are shown once, and the first
                // copy out of a multisampled framebuffer costs software GL a shader compile (50 ms).
                if (choice == PresentChoice.ShowAgain)
                {
                    picture.Capture(layout.PixelWidth, layout.PixelHeight);
                }
                else
                {
                    picture.Forget();
                }
            }
            if (!sinceFirstFrame.IsRunning)
            {
                Mark("first-frame-drawn");
            }
            if (screenshotDue)
            {
                screenshotTaken = true;
                SaveScreenshot(_options.ScreenshotPath!);
            }
            if (screenshotKey && _options.ScreenshotFolder is { } folder)
            {
                SaveScreenshot(Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            }
            Raylib.EndDrawing();
            if (_options.LogPresentedTexts && choice == PresentChoice.DrawNew && visible)
            {
                _runtime.Log.Info("Presented: " + string.Join(" | ", recording.Texts));
            }
            secondScene?.Presented(_runtime.Scenes.LoadCount, drawing.OfOutgoingScreen);

            if (!sinceFirstFrame.IsRunning)
            {
                Mark("first-frame-presented");
                sinceFirstFrame.Start();
                ReportFirstFrame();
                if (x11 is not null)
                {
                    exposures = ExposureWatch.Start(x11);
                    policy.RepresentSeconds = exposures is null ? UnwatchedRepresentSeconds : double.PositiveInfinity;
                    if (exposures is null)
                    {
                        _runtime.Log.Info($"The window's exposures cannot be watched; an unchanged picture is shown again every {UnwatchedRepresentSeconds * 1000:0} ms.");
                    }
                }
            }
        }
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

    private static Letterbox CurrentLayout() =>
        new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void SaveScreenshot(string path)
    {
        try
        {
            if (ScreenCapture.Save(path))
            {
                _runtime.Log.Info($"Screenshot saved: {path}");
            }
            else
            {
                _runtime.Log.Warning($"Screenshot could not be written: {path}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Warning($"Screenshot could not be written: {path}: {ex.Message}");
        }
    }

    private void ReportFirstFrame()
    {
        if (!_options.ReportFirstFrame)
        {
            return;
        }
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _options.Timeline?.WriteTo(Console.Error);
        Console.Error.WriteLine(FormattableString.Invariant($"first-frame {ms:F0}"));
    }
}
