using System.Collections.Concurrent;
using Engine.Java;
using Engine.Runtime;

namespace Device;

/// <summary>
/// The phone's UI thread: one dedicated thread running posted Java runnables in order. A failing
/// runnable is logged by name and the thread goes on with the next.
/// </summary>
internal sealed class DeviceUiThread : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly BlockingCollection<JavaRunnable> _queue = [];
    private readonly EngineRuntime _runtime;
    private readonly Thread _thread;
    private readonly object _idleGate = new();
    private int _outstanding;
    private int _ran;
    private bool _disposed;

    public DeviceUiThread(EngineRuntime runtime)
    {
        _runtime = runtime;
        _thread = new Thread(Loop) { IsBackground = true, Name = "device UI thread" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Runnables that have finished, failed ones included.</summary>
    public int RunnablesRun => Volatile.Read(ref _ran);

    /// <returns>False when the thread has stopped and the runnable was dropped.</returns>
    public bool Post(JavaRunnable runnable)
    {
        lock (_idleGate)
        {
            _outstanding++;
        }
        try
        {
            if (_queue.TryAdd(runnable))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException)
        {
            // The device has shut down.
        }
        Finished();
        return false;
    }

    /// <summary>Blocks until every runnable posted so far has run, or the timeout passes.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        if (IsCurrent)
        {
            // Waiting on itself would only sit out the timeout.
            return _outstanding <= 1;
        }
        var deadline = DateTime.UtcNow + timeout;
        lock (_idleGate)
        {
            while (_outstanding > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_idleGate, left))
                {
                    return _outstanding == 0;
                }
            }
            return true;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _queue.CompleteAdding();
        if (IsCurrent)
        {
            return;
        }
        if (_thread.Join(StopWait))
        {
            _queue.Dispose();
        }
        else
        {
            _runtime.Log.Warning("The device UI thread did not stop within 5 seconds; a runnable may be stuck.");
        }
    }

    private void Loop()
    {
        // Java calls made inside a runnable answer for this device's runtime.
        using var ambient = _runtime.Ambient();
        foreach (var runnable in _queue.GetConsumingEnumerable())
        {
            try
            {
                runnable.Run();
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Java runnable {runnable.Name} failed on the device UI thread: {ex.GetType().Name}: {ex.Message}", ex.StackTrace);
            }
            Interlocked.Increment(ref _ran);
            Finished();
        }
    }

    private void Finished()
    {
        lock (_idleGate)
        {
            _outstanding--;
            Monitor.PulseAll(_idleGate);
        }
    }
}
