using Engine.Runtime;

namespace Engine.Window;

/// <summary>
/// What the start-up thread of <see cref="WindowHost.Run(WindowOptions, Func{WindowLaunch})"/> hands
/// back: the app to run in the window, or the exit code of an app that cannot start (having said why).
/// </summary>
public sealed class WindowLaunch
{
    private WindowLaunch(EngineRuntime? runtime, WindowOptions? options, int exitCode)
    {
        Runtime = runtime;
        Options = options;
        ExitCode = exitCode;
    }

    /// <summary>The app's runtime, its first scene loaded; null when it cannot start.</summary>
    public EngineRuntime? Runtime { get; }

    /// <summary>The window's options from here on; null when the app cannot start.</summary>
    public WindowOptions? Options { get; }

    /// <summary>The process's exit code when the app cannot start.</summary>
    public int ExitCode { get; }

    public static WindowLaunch Open(EngineRuntime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        return new(runtime, options, 0);
    }

    public static WindowLaunch Stop(int exitCode) => new(null, null, exitCode);
}
