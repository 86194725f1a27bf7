using System.Diagnostics;
using Bench.Shared;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;
using ModInstaller;
using TestSupport;

namespace InstallBench;

/// <summary>
/// Works the app's install button as a person would, one step per frame, on either host: waits for
/// the main screen, reads the idle memory, presses, answers the pick (picker route), and times the
/// install; then does it all again over what the first install left. The clock runs inside the
/// main-thread queue item that makes the press (or hands over the pick's answer), so no frame's
/// waiting is counted.
/// </summary>
/// <param name="idleOnly">Stop once the idle memory is read, without installing.</param>
public sealed class InstallDriver(AppHost app, string host, string asset, string? pickFolder, bool idleOnly = false) : IDrawable
{
    private const int MainScreen = 1;
    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _timeout = Stopwatch.StartNew();
    private readonly string _staging = app.Profile.DataFolder + "/" + SampleMod.FileName;
    private readonly Func<int> _toasts = Counter(app.Device.Toasts);
    private Step _step = Step.WaitForMainScreen;
    private int _settleFrames;
    private int _toastsBefore;
    private long _idle;
    private long _peak;
    private bool _reset;
    private double _first;
    private string _firstDestination = "";
    private string _repeatDestination = "";

    private enum Step
    {
        WaitForMainScreen,
        Settle,
        Press,
        WaitForPicker,
        WaitForCopy,
        WaitForToast,
        Done,
    }

    public bool Finished => _step == Step.Done;

    public InstallReport? Report { get; private set; }

    private bool Repeating => _first > 0;

    private string DownloadDestination => app.Profile.DownloadFolder + "/" + SampleMod.FileName;

    /// <summary>Called once a frame, after the frame ran (the window calls it as it draws).</summary>
    public void Draw(IRenderer renderer, double time) => Tick();

    public void Tick()
    {
        if (_step == Step.Done)
        {
            return;
        }
        if (_timeout.Elapsed > TimeSpan.FromMinutes(3))
        {
            Finish($"timed out at step {_step}");
            return;
        }
        if (app.Runtime.Log.Entries.FirstOrDefault(e => e.Level == LogLevel.Error) is { } error)
        {
            Finish(error.Message);
            return;
        }
        switch (_step)
        {
            case Step.WaitForMainScreen:
                if (app.Runtime.Scenes.ActiveBuildIndex == MainScreen)
                {
                    _step = Step.Settle;
                }
                break;
            case Step.Settle:
                if (++_settleFrames >= 5)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    _idle = Memory.Resident();
                    _reset = Memory.ResetPeak();
                    _step = Step.Press;
                    if (idleOnly)
                    {
                        Finish(null);
                    }
                }
                break;
            case Step.Press:
                Press();
                break;
            case Step.WaitForPicker:
                if (app.Picker.IsShown)
                {
                    // The answer goes through the main-thread queue; the clock items around it run in the same drain.
                    app.Runtime.MainThread.Post(_clock.Restart, "install clock start");
                    if (!app.Picker.Overlay.SelectFolder(pickFolder!))
                    {
                        Finish($"the picker did not accept {pickFolder}");
                        return;
                    }
                    app.Runtime.MainThread.Post(_clock.Stop, "install clock stop");
                    _step = Step.WaitForCopy;
                }
                break;
            case Step.WaitForCopy:
                if (!_clock.IsRunning && _clock.ElapsedTicks > 0)
                {
                    Copied();
                }
                break;
            case Step.WaitForToast:
                if (_toasts() > _toastsBefore)
                {
                    if (Repeating)
                    {
                        Finish(null);
                    }
                    else
                    {
                        _first = _clock.Elapsed.TotalMilliseconds;
                        _peak = Memory.Peak();
                        _step = Step.Press;
                    }
                }
                break;
        }
    }

    private void Press()
    {
        if (app.Runtime.World.Find("InstallButton")?.Element<ButtonElement>() is not { } button)
        {
            Finish("no InstallButton on the main screen");
            return;
        }
        if (Repeating && pickFolder is null)
        {
            // The Download copy never replaces a file: the person removed the first one.
            File.Delete(DownloadDestination);
        }
        _toastsBefore = _toasts();
        _clock.Reset();
        if (pickFolder is null)
        {
            // The copy is made inside the press, as a tap makes it.
            app.Runtime.MainThread.Post(() =>
            {
                _clock.Start();
                app.Runtime.Ui.Press(button);
                _clock.Stop();
            }, "install press");
            _step = Step.WaitForCopy;
        }
        else
        {
            app.Runtime.MainThread.Post(() => app.Runtime.Ui.Press(button), "install press");
            _step = Step.WaitForPicker;
        }
    }

    private void Copied()
    {
        var destination = pickFolder is null
            ? DownloadDestination
            : Directory.GetFiles(pickFolder).Where(f => f != _firstDestination).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        if (destination is null || !File.Exists(destination) || new FileInfo(destination).Length != new FileInfo(asset).Length)
        {
            Finish($"{destination ?? "no file in " + pickFolder} is not a whole copy of the asset");
            return;
        }
        if (Repeating)
        {
            _repeatDestination = destination;
        }
        else
        {
            _firstDestination = destination;
        }
        // The toast comes from the device's UI thread after the copy; not part of the timed work.
        _step = Step.WaitForToast;
    }

    /// <summary>How many toasts the queue has had posted (from the device's UI thread) since now.</summary>
    private static Func<int> Counter(Device.ToastQueue queue)
    {
        var posted = 0;
        queue.Posted += _ => Interlocked.Increment(ref posted);
        return () => Volatile.Read(ref posted);
    }

    private void Finish(string? error)
    {
        Report = new InstallReport(error is null, host, _first, error is null ? _clock.Elapsed.TotalMilliseconds : 0,
            _idle, _peak, _reset, asset, _staging, _firstDestination, _repeatDestination, error);
        _step = Step.Done;
        app.Runtime.App.Quit();
    }
}
