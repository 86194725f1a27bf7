using Device;
using Engine.Java;

namespace ModInstaller.Install;

/// <summary>Shows its task's toast; runs on the Android UI thread and reads only its own task.</summary>
public sealed class ToastRunnable(ToastTask task) : JavaRunnable
{
    public ToastTask Task { get; } = task;

    public override void Run() =>
        Task.toastClass!.CallStatic<JavaObject>(AndroidClasses.MakeTextMethod, Task.activity, Task.message, 0).Call(AndroidClasses.ShowMethod);
}
