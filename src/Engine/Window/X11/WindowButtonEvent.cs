namespace Engine.Window.X11;

/// <summary>A press or release of the primary button, at a point of the window in its pixels.</summary>
internal readonly record struct WindowButtonEvent(bool Down, double X, double Y);
