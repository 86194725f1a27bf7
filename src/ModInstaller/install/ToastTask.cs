using Engine.Java;

namespace ModInstaller.Install;

/// <summary>What one toast needs on the UI thread; owned by the runnable that carries it.</summary>
public sealed class ToastTask
{
    public JavaObject? activity;

    public string message = "";

    public JavaClass? toastClass;
}
