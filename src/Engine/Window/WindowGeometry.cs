namespace Engine.Window;

/// <summary>
/// Where a window was and how large: its size in window units at 1x (the window library scales it
/// to the display), its place in desktop pixels when known.
/// </summary>
public readonly record struct WindowGeometry(int Width, int Height, int? X = null, int? Y = null);
