namespace Engine.Ui;

/// <summary>How a button looks this frame.</summary>
internal readonly record struct UiState(bool Hovered, bool Pressed, bool Focused);
