using System.Diagnostics;

namespace Engine.Tests.Window;

/// <summary>A private virtual X display for one test; stopped and its files removed on dispose.</summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, int display)
    {
        _process = process;
        Display = display;
    }

    public int Display { get; }

    public string DisplayName => $":{Display}";

    /// <summary>Starts Xvfb on a display number it picks itself, so parallel tests never collide.</summary>
    /// <param name="serverArgs">More of the server's options (-extension GLX, -noreset).</param>
    public static XvfbServer Start(int width = 1024, int height = 768, params string[] serverArgs)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd: the server takes the first free display and writes its number to that descriptor.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }.Concat(serverArgs))
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var display))
        {
            ProcessTree.Stop(process);
            throw new InvalidOperationException($"Xvfb did not report a display (got '{line}').");
        }
        return new XvfbServer(process, display);
    }

    public void Dispose()
    {
        // A polite stop lets the server remove its lock file and socket.
        ProcessTree.Stop(_process);
        _process.Dispose();
    }
}
