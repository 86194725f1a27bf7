using System.Runtime.ExceptionServices;

namespace Engine.Hosting;

/// <summary>
/// A part of a host's own start-up run on a thread of its own while the main thread does another
/// (the window opening), and joined before either's result is used: what the work made is then the
/// main thread's, as if it had run there. A failure of the work comes out of <see cref="Join"/>.
/// </summary>
public sealed class StartupThread<T>
{
    private readonly Thread _thread;
    private T? _result;
    private ExceptionDispatchInfo? _failure;

    private StartupThread(Func<T> work, string name)
    {
        _thread = new Thread(() => Run(work)) { Name = name, IsBackground = true };
    }

    /// <summary>Starts the work now.</summary>
    /// <param name="work">Touches nothing the main thread uses meanwhile.</param>
    public static StartupThread<T> Start(Func<T> work, string name = "start-up")
    {
        ArgumentNullException.ThrowIfNull(work);
        var started = new StartupThread<T>(work, name);
        started._thread.Start();
        return started;
    }

    /// <summary>Waits for the work to end; its result, or its exception thrown again here. May be called again.</summary>
    public T Join()
    {
        _thread.Join();
        _failure?.Throw();
        return _result!;
    }

    /// <summary>Waits for the work to end, leaving its outcome to <see cref="Join"/>.</summary>
    public void Wait() => _thread.Join();

    private void Run(Func<T> work)
    {
        try
        {
            _result = work();
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }
    }
}
