using Engine.Java;
using Engine.Runtime;

namespace Device;

/// <summary>
/// The emulated phone around one runtime: its storage folders, the Java classes the app calls
/// (API level, toasts, the player activity), the activity's UI thread and the toasts on screen.
/// </summary>
public sealed class PhoneDevice : IDisposable
{
    private readonly EngineRuntime _runtime;
    private readonly DeviceUiThread _uiThread;
    private readonly List<string> _registered = [];
    private bool _disposed;

    public PhoneDevice(EngineRuntime runtime, DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(profile);
        if (runtime.App.PackageId != profile.PackageId)
        {
            throw new ArgumentException($"The runtime runs {runtime.App.PackageId} but the device profile is for {profile.PackageId}.", nameof(profile));
        }
        if (runtime.App.DataPath != profile.DataFolder)
        {
            // The app derives the Download folder from this exact text, so it must be the device's.
            throw new ArgumentException($"The runtime's data folder {runtime.App.DataPath} is not the device's {profile.DataFolder}; build the runtime from DeviceProfile.DataFolder.", nameof(runtime));
        }
        _runtime = runtime;
        Profile = profile;
        profile.CreateStandardFolders();

        Presenter = new ToastPresenter(Toasts);
        var player = new JavaClassDefinition(AndroidClasses.Player);
        Activity = profile.HasActivity ? new JavaObject(player) : null;
        player
            .StaticField<JavaObject?>(AndroidClasses.CurrentActivityField, () => Activity)
            .Method(AndroidClasses.RunOnUiThreadMethod, [typeof(JavaRunnable)], (_, args) => RunOnUiThread((JavaRunnable?)args[0]));

        _uiThread = new DeviceUiThread(runtime);
        try
        {
            Register(new JavaClassDefinition(AndroidClasses.BuildVersion).StaticField(AndroidClasses.SdkIntField, () => Profile.ApiLevel));
            Register(ToastClassDefinition());
            Register(player);
        }
        catch
        {
            // A second device on the same runtime: leave the first one's classes and stop our thread.
            Dispose();
            throw;
        }
        runtime.AddDrawable(PhoneLayers.Toast, Presenter);
    }

    public DeviceProfile Profile { get; }

    /// <summary>The running activity, or null on a device started without one.</summary>
    public JavaObject? Activity { get; }

    /// <summary>Toasts shown on the UI thread and not yet drawn.</summary>
    public ToastQueue Toasts { get; } = new();

    public ToastPresenter Presenter { get; }

    public int UiThreadId => _uiThread.ManagedThreadId;

    /// <summary>True on the device UI thread.</summary>
    public bool IsUiThread => _uiThread.IsCurrent;

    public int RunnablesRun => _uiThread.RunnablesRun;

    /// <summary>Blocks until every runnable posted so far has run; false if the timeout passed first.</summary>
    public bool WaitUntilUiIdle(TimeSpan timeout) => _uiThread.WaitUntilIdle(timeout);

    /// <summary>Stops the UI thread after the runnables already posted and takes the device's classes off the bridge.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _uiThread.Dispose();
        _runtime.RemoveDrawable(PhoneLayers.Toast, Presenter);
        foreach (var name in _registered)
        {
            _runtime.Java.Unregister(name);
        }
    }

    private void Register(JavaClassDefinition definition)
    {
        _runtime.Java.Register(definition);
        _registered.Add(definition.Name);
    }

    private void RunOnUiThread(JavaRunnable? runnable)
    {
        if (runnable is null)
        {
            throw new JavaException("java.lang.NullPointerException", "runOnUiThread: the runnable is null");
        }
        _runtime.Java.CountRunnablePosted();
        if (!_uiThread.Post(runnable))
        {
            _runtime.Log.Warning($"Java runnable {runnable.Name} was dropped: the device UI thread has stopped.");
        }
    }

    private JavaClassDefinition ToastClassDefinition()
    {
        var toast = new JavaClassDefinition(AndroidClasses.Toast)
            .StaticField(AndroidClasses.LengthShortField, () => ToastMessage.LengthShort)
            .StaticField(AndroidClasses.LengthLongField, () => ToastMessage.LengthLong);
        return toast
            .StaticMethod<JavaObject>(AndroidClasses.MakeTextMethod, [typeof(JavaObject), typeof(string), typeof(int)], args =>
            {
                if (!IsUiThread)
                {
                    // As on Android: a toast needs a thread with a message loop, which the engine's main thread lacks.
                    throw new JavaException("java.lang.RuntimeException", "Can't toast on a thread that has not called Looper.prepare()");
                }
                if (args[0] is null)
                {
                    throw new JavaException("java.lang.NullPointerException", "makeText: the context is null");
                }
                return new JavaObject(toast, new ToastMessage((string?)args[1] ?? "", (int)args[2]!));
            })
            .Method(AndroidClasses.ShowMethod, [], (self, _) =>
            {
                var message = (ToastMessage)self.Payload!;
                // The phone's system log notes every toast; it is the one record of what the user was told.
                _runtime.Log.Info($"Toast shown: {message.Text}");
                Toasts.Enqueue(message with { ShownOnThreadId = Environment.CurrentManagedThreadId });
            });
    }
}
