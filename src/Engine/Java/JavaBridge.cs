namespace Engine.Java;

/// <summary>Handles on Java classes and objects of the emulated device. (Placeholder until the bridge lands.)</summary>
public sealed class JavaBridge
{
    [ThreadStatic]
    private static JavaBridge? _current;

    /// <summary>The bridge of the runtime whose frame runs on this thread.</summary>
    public static JavaBridge? Current
    {
        get => _current;
        internal set => _current = value;
    }
}
