using System.Diagnostics;
using Engine.Rendering;
using Engine.Runtime;
using ModInstaller.Config;

namespace AppFrames;

/// <summary>
/// Drawn last in every window frame: notes the time between frames, the frame in which the main
/// screen opened and the one in which the remote banner id arrived, and ends the app once enough
/// frames after that have been seen.
/// </summary>
public sealed class FrameRecorder(EngineRuntime runtime, string remoteBannerId, int framesAfter) : IDrawable
{
    private const int MainScreen = 1;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last = double.NaN;

    /// <summary>Milliseconds between this frame's draw and the previous one's, from the second frame on.</summary>
    public List<double> Intervals { get; } = [];

    /// <summary>Index into <see cref="Intervals"/> of the main screen's first frame, or -1.</summary>
    public int MainScreenFrame { get; private set; } = -1;

    /// <summary>Index into <see cref="Intervals"/> of the frame that stored the remote ids, or -1.</summary>
    public int ConfigFrame { get; private set; } = -1;

    public void Draw(IRenderer renderer, double time)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_last))
        {
            Intervals.Add(now - _last);
        }
        _last = now;
        if (MainScreenFrame < 0 && runtime.Scenes.ActiveBuildIndex == MainScreen)
        {
            MainScreenFrame = Intervals.Count;
        }
        // Only from the main screen's second frame on, once its first has stored the defaults: a run on
        // storage left by an earlier run starts with the remote id already there.
        if (ConfigFrame < 0 && MainScreenFrame >= 0 && Intervals.Count > MainScreenFrame
            && runtime.Settings.GetString(SettingKeys.BannerID) == remoteBannerId)
        {
            ConfigFrame = Intervals.Count;
        }
        if (ConfigFrame >= 0 && Intervals.Count >= ConfigFrame + framesAfter)
        {
            runtime.App.Quit();
        }
    }
}
