using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Window.X11;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The window's frame loop, one step a method: sample the input and the clock, run the app's frame,
/// record what it draws, decide whether to present (<see cref="PresentPolicy"/>), and present.
/// </summary>
internal sealed class WindowLoop
{
    private const double FrameSeconds = 1.0 / WindowHost.FramesPerSecond;

    /// <summary>
    /// How often an unchanged picture is shown again on an X display whose exposures cannot be
    /// watched: uncovered parts of the window show something else until then.
    /// </summary>
    private const double UnwatchedRepresentSeconds = 0.05;

    private readonly EngineRuntime _runtime;
    private readonly WindowOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly PictureCache _picture;
    private readonly X11Connection? _x11;
    private readonly Action<string> _mark;
    private readonly Stopwatch _sinceFirstFrame = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly PresentPolicy _policy;
    private readonly DrawRecording _recording;
    private readonly FrameDrawing _drawing;
    private readonly WarmingRenderer _warming;
    private readonly WindowSizeLimit _sizeLimit = WindowSizeLimit.OfOpenWindow();
    private readonly SecondSceneReport? _secondScene;
    private bool _screenshotTaken;
    // Engine time starts when the first frame is on screen: opening the window and the first
    // draw (fonts, textures) take a moment in which the user sees nothing, and counting it would
    // cut the first screen's timed steps short.
    private TimeSpan _frameStarted = TimeSpan.Zero;
    private ExposureWatch? _exposures;

    public WindowLoop(EngineRuntime runtime, WindowOptions options, RaylibRenderer renderer, PictureCache picture, X11Connection? x11, Action<string> mark)
    {
        _runtime = runtime;
        _options = options;
        _renderer = renderer;
        _picture = picture;
        _x11 = x11;
        _mark = mark;
        _policy = new PresentPolicy(options.PresentEveryFrame);
        _recording = new DrawRecording(renderer);
        _drawing = new FrameDrawing(runtime, _recording);
        _warming = new WarmingRenderer(renderer);
        _screenshotTaken = options.ScreenshotPath is null;
        _secondScene = options.ReportFirstFrame ? new SecondSceneReport(Console.Error) : null;
    }

    private bool Started => _sinceFirstFrame.IsRunning;

    /// <summary>Runs frames until the window is closed or the app quits.</summary>
    /// <param name="buttons">Where the pointer's presses and releases come from; null for the window library's polling.</param>
    public void Run(X11PointerButtons? buttons)
    {
        while (!Raylib.WindowShouldClose() && !_runtime.App.QuitRequested)
        {
            var frame = Sample(buttons);
            var sceneJustLoaded = RunApp(frame);
            Record(frame);
            var screenshotDue = !_screenshotTaken && Started && _sinceFirstFrame.Elapsed.TotalSeconds >= _options.ScreenshotAfterSeconds;
            var choice = Decide(frame, sceneJustLoaded, screenshotDue);
            if (choice is not { } shown)
            {
                // Leave the last picture up, keep reading input and keep the pace.
                Raylib.PollInputEvents();
                Raylib.WaitTime(Math.Max(0, frame.Start + FrameSeconds - _clock.Elapsed.TotalSeconds));
                continue;
            }
            Present(frame, shown, screenshotDue);
        }
    }

    /// <summary>The clock, the window's shape and the input since the last frame.</summary>
    private WindowFrame Sample(X11PointerButtons? buttons)
    {
        var start = _clock.Elapsed.TotalSeconds;
        var layout = CurrentLayout();
        var (input, screenshotKey) = WindowInput.Sample(layout, buttons);
        var now = _sinceFirstFrame.Elapsed;
        var delta = Math.Clamp((now - _frameStarted).TotalSeconds, 0, WindowHost.MaxFrameSeconds);
        _frameStarted = now;
        var visible = !layout.IsEmpty && !Raylib.IsWindowMinimized();
        return new WindowFrame(start, layout, input, screenshotKey, delta, visible);
    }

    /// <summary>Runs the app's frame; true when it loaded a scene that has not had its first frame yet.</summary>
    private bool RunApp(in WindowFrame frame)
    {
        var loadsBefore = _runtime.Scenes.LoadCount;
        _renderer.Layout = frame.Layout;
        _drawing.BeginFrame(frame.Visible);
        // A frame that ends in a scene load shows the outgoing screen's last state (the last
        // dot of a loading text), drawn just before the load.
        _runtime.RunFrame(frame.Delta, frame.Input, _drawing.BeforeSceneLoad);
        if (!Started)
        {
            _mark("first-frame-run");
        }
        // A scene loaded otherwise has not had its first frame yet (a held-back button is still
        // enabled): show it from the next frame on, set up.
        var sceneJustLoaded = _runtime.Scenes.LoadCount != loadsBefore && !_drawing.OfOutgoingScreen;
        _secondScene?.FrameRun(_runtime.Scenes.LoadCount);
        return sceneJustLoaded;
    }

    /// <summary>Records what the frame draws, to replay it or to find it unchanged.</summary>
    private void Record(in WindowFrame frame)
    {
        if (frame.Visible)
        {
            // A scene asked to be made ahead (the next screen, while this one waits) is made at
            // this frame's scale; a later change of scale makes new atlases as drawing needs them.
            _runtime.Scenes.DrawPrepared(_warming);
        }
        _drawing.Draw();
    }

    /// <summary>What to do with the frame's picture; null to leave the last one up.</summary>
    private PresentChoice? Decide(in WindowFrame frame, bool sceneJustLoaded, bool screenshotDue)
    {
        var choice = _policy.Decide(new FrameFacts(
            Started, frame.Layout, _recording.SameAsLastFrame(), screenshotDue || frame.ScreenshotKey,
            _exposures?.TakeExposed() ?? false, frame.Start));
        // A window resized past what can be drawn is set back first, and drawn from the next frame on.
        var holdBack = (sceneJustLoaded && Started)
            || (choice != PresentChoice.LeaveUp && _sizeLimit.SetBackIfOver(frame.Layout.WindowWidth, frame.Layout.WindowHeight));
        if (holdBack)
        {
            _policy.HeldBack();
        }
        return choice == PresentChoice.LeaveUp || holdBack ? null : choice;
    }

    /// <summary>Shows the frame's picture (new, or the kept one again), with the screenshots and start-up marks due.</summary>
    private void Present(in WindowFrame frame, PresentChoice choice, bool screenshotDue)
    {
        var layout = frame.Layout;
        _policy.Presented(layout, frame.Start);
        Raylib.BeginDrawing();
        if (choice == PresentChoice.ShowAgain && _picture.Holds(layout.PixelWidth, layout.PixelHeight))
        {
            _picture.Draw();
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
            if (frame.Visible)
            {
                _renderer.BeginCanvas();
                _recording.ReplayOnto(_renderer);
                _renderer.EndCanvas();
            }
            // A picture is kept once it is shown a second time: most are shown once, and the first
            // copy out of a multisampled framebuffer costs software GL a shader compile (50 ms).
            if (choice == PresentChoice.ShowAgain)
            {
                _picture.Capture(layout.PixelWidth, layout.PixelHeight);
            }
            else
            {
                _picture.Forget();
            }
        }
        if (!Started)
        {
            _mark("first-frame-drawn");
        }
        if (screenshotDue)
        {
            _screenshotTaken = true;
            SaveScreenshot(_options.ScreenshotPath!);
        }
        if (frame.ScreenshotKey && _options.ScreenshotFolder is { } folder)
        {
            SaveScreenshot(Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
        Raylib.EndDrawing();
        if (_options.LogPresentedTexts && choice == PresentChoice.DrawNew && frame.Visible)
        {
            _runtime.Log.Info("Presented: " + string.Join(" | ", _recording.Texts));
        }
        _secondScene?.Presented(_runtime.Scenes.LoadCount, _drawing.OfOutgoingScreen);
        if (!Started)
        {
            FirstFramePresented();
        }
    }

    /// <summary>Engine time starts now; on X11 the window's exposures are watched from here on.</summary>
    private void FirstFramePresented()
    {
        _mark("first-frame-presented");
        _sinceFirstFrame.Start();
        ReportFirstFrame();
        if (_x11 is not null)
        {
            _exposures = ExposureWatch.Start(_x11);
            _policy.RepresentSeconds = _exposures is null ? UnwatchedRepresentSeconds : double.PositiveInfinity;
            if (_exposures is null)
            {
                _runtime.Log.Info($"The window's exposures cannot be watched; an unchanged picture is shown again every {UnwatchedRepresentSeconds * 1000:0} ms.");
            }
        }
    }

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
        var ms = StartupTimeline.MillisecondsSinceProcessStart();
        _options.Timeline?.WriteTo(Console.Error);
        Console.Error.WriteLine(FormattableString.Invariant($"first-frame {ms:F0}"));
    }
}
