using Engine.Input;

namespace Engine.Window;

/// <summary>One window frame as sampled at its start: when, the window's shape and the user's input.</summary>
/// <param name="Start">Seconds on the window's clock.</param>
/// <param name="Layout">The window's shape this frame.</param>
/// <param name="Input">What the user did since the last frame.</param>
/// <param name="ScreenshotKey">F12 went down: a screenshot into the screenshot folder.</param>
/// <param name="Delta">Engine time this frame advances by.</param>
/// <param name="Visible">The window shows anything (not minimised, not of size zero).</param>
internal readonly record struct WindowFrame(double Start, Letterbox Layout, FrameInput Input, bool ScreenshotKey, double Delta, bool Visible);
