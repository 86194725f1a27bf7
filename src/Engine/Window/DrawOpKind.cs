namespace Engine.Window;

internal enum DrawOpKind
{
    Fill,
    RoundedFill,
    Stroke,
    Text,
    Image,
    BeginClip,
    EndClip,
}
