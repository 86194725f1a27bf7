using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace Engine.Window;

/// <summary>
/// For measurements: when the first scene after the one the window opened with was loaded and when it
/// was first on screen, written as start-up marks and "second-scene &lt;ms since process start&gt;".
/// </summary>
internal sealed class SecondSceneReport(TextWriter writer)
{
    private int _loadsAtFirstFrame = -1;
    private long _loadedAt;
    private bool _written;

    /// <summary>After each engine frame, with the scene director's load count.</summary>
    public void FrameRun(int loadCount)
    {
        if (_loadsAtFirstFrame >= 0 && _loadedAt == 0 && loadCount != _loadsAtFirstFrame)
        {
            _loadedAt = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>After each presented frame; the first one sets what "after" means.</summary>
    /// <param name="ofOutgoingScreen">The picture is the last of the screen a load replaced.</param>
    public void Presented(int loadCount, bool ofOutgoingScreen)
    {
        if (_loadsAtFirstFrame < 0)
        {
            _loadsAtFirstFrame = loadCount;
            return;
        }
        if (_loadedAt == 0 || _written || ofOutgoingScreen)
        {
            return;
        }
        _written = true;
        var shown = Stopwatch.GetTimestamp();
        var ms = StartupTimeline.MillisecondsSinceProcessStart();
        StartupTimeline.WriteMark(writer, "second-scene-loaded", _loadedAt);
        StartupTimeline.WriteMark(writer, "second-scene-presented", shown);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"second-scene {ms:F0}"));
    }
}
