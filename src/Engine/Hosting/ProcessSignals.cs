using System.Runtime.InteropServices;
using Engine.IO.Native;
using Engine.Runtime;

namespace Engine.Hosting;

/// <summary>
/// How the process answers signals. SIGTERM, SIGINT and SIGHUP end the app cleanly: copies under way
/// stop and remove their temps and entries, the frame loop is asked to quit, and the exit code is
/// 128 + the signal's number. Should the main thread not come back within a grace period, the
/// process ends with that code anyway (the next start then cleans up). SIGXFSZ is ignored, so a
/// file-size limit below a copy's size fails the write (EFBIG) instead of killing the app.
/// </summary>
public sealed partial class ProcessSignals : IDisposable
{
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    private readonly EngineRuntime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly ManualResetEventSlim _ended = new();
    private int _signal;

    private ProcessSignals(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>128 + the number of the signal that ended the app, or null when none did.</summary>
    public int? ExitCode => Volatile.Read(ref _signal) is var n and not 0 ? 128 + n : null;

    /// <summary>Takes over the signals for <paramref name="runtime"/> until disposed (call it once, from the app's entry point).</summary>
    public static ProcessSignals Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var signals = new ProcessSignals(runtime);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; what it lacks it cannot send either.
            }
        }
        HostSystem.IgnoreFileSizeSignal();
        return signals;
    }

    public void Dispose()
    {
        _ended.Set();
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal,
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var number = Number(context.Signal);
        if (Interlocked.CompareExchange(ref _signal, number, 0) != 0)
        {
            // Already ending.
            return;
        }
        _runtime.Log.Info($"Signal {number} received: the app ends.");
        _runtime.Copies.Stop();
        _runtime.MainThread.Post(_runtime.App.Quit, "stop signal");
        if (!_ended.Wait(Grace))
        {
            Environment.Exit(128 + number);
        }
    }
}
