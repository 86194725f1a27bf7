using Engine.Input;
using Engine.Runtime;

namespace Device;

/// <summary>How the phone's keys reach the app.</summary>
public static class PhoneKeys
{
    /// <summary>The Android back key reaches the app as Escape.</summary>
    public const Key Back = Key.Escape;

    extension(EngineRuntime runtime)
    {
        /// <summary>True in the frame in which the back key went down, unless an overlay took it.</summary>
        public bool BackKeyDown => runtime.Input.IsPressed(Back);
    }
}
