namespace Engine.Input;

/// <summary>One press or release of the primary button, where it happened on the canvas (null: off it).</summary>
public readonly record struct PointerEvent(bool Down, (float X, float Y)? At);
