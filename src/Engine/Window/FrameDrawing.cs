using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Window;

/// <summary>
/// Records one frame's picture, once: just before a scene load ends the frame (the outgoing screen's
/// last state, which it shows for this one frame) or else after the frame.
/// </summary>
internal sealed class FrameDrawing
{
    private readonly EngineRuntime _runtime;
    private readonly DrawRecording _recording;
    private bool _visible;
    private bool _drawn;

    public FrameDrawing(EngineRuntime runtime, DrawRecording recording)
    {
        _runtime = runtime;
        _recording = recording;
        // Made once: handed to the runtime every frame.
        BeforeSceneLoad = Draw;
    }

    /// <summary>For <see cref="EngineRuntime.RunFrame(double, Input.FrameInput, Action?)"/>.</summary>
    public Action BeforeSceneLoad { get; }


    /// <summary>True when the picture was recorded before a scene load.</summary>
    public bool OfOutgoingScreen { get; private set; }

    public void BeginFrame(bool visible)
    {
        _visible = visible;
        _drawn = false;
        OfOutgoingScreen = false;
    }

    /// <summary>Records the picture unless it already is.</summary>
    public void Draw()
    {
        if (_drawn)
        {
            return;
        }
        _drawn = true;
        OfOutgoingScreen = _runtime.Scenes.LoadPending;
        _recording.BeginFrame();
        if (_visible)
        {
            _recording.FillRect(Canvas.Bounds, _runtime.Ui.Background);
            _runtime.Draw(_recording);
        }
    }
}
