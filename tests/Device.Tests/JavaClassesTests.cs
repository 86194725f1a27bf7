using Engine.Java;

namespace Device.Tests;

/// <summary>The Java names the app calls, answered by the device as the app expects.</summary>
public sealed class JavaClassesTests : IDisposable
{
    private readonly TestPhone _phone = new(apiLevel: 28);

    public void Dispose() => _phone.Dispose();

    [Theory]
    [InlineData(19)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(DeviceProfile.CurrentApiLevel)]
    public void Sdk_int_is_the_profile_level(int level)
    {
        using var phone = new TestPhone(level);
        using var _ = phone.Runtime.Ambient();
        var version = new JavaClass("android.os.Build$VERSION");
        Assert.Equal(level, version.GetStatic<int>("SDK_INT"));
        Assert.Equal(level, version.GetStatic<int>("SDK_INT"));
    }

    [Fact]
    public void Toast_shown_from_a_runnable_reaches_the_queue_on_the_ui_thread()
    {
        using (_phone.Runtime.Ambient())
        {
            ShowToast("Successfully loaded");
        }
        _phone.WaitForUi();

        var toast = Assert.Single(_phone.Posted);
        Assert.Equal("Successfully loaded", toast.Text);
        Assert.Equal(0, toast.Duration);
        Assert.Equal(_phone.Device.UiThreadId, toast.ShownOnThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, toast.ShownOnThreadId);
    }

    [Fact]
    public void Two_toasts_in_one_go_post_two_runnables_and_arrive_in_order()
    {
        using (_phone.Runtime.Ambient())
        {
            ShowToast("first");
            ShowToast("second");
        }
        _phone.WaitForUi();

        Assert.Equal(2, _phone.Runtime.Java.RunnablesPosted);
        Assert.Equal(2, _phone.Device.RunnablesRun);
        Assert.Equal(["first", "second"], _phone.Posted.Select(t => t.Text));
    }

    [Fact]
    public void Make_text_off_the_ui_thread_fails_as_on_android()
    {
        using var _ = _phone.Runtime.Ambient();
        var activity = CurrentActivity();
        var toast = new JavaClass("android.widget.Toast");

        var ex = Assert.Throws<JavaException>(() => toast.CallStatic<JavaObject>("makeText", activity, "hi", 0));
        Assert.Equal("java.lang.RuntimeException", ex.JavaType);
        Assert.Empty(_phone.Posted);
    }

    [Fact]
    public void Toast_length_constants()
    {
        using var _ = _phone.Runtime.Ambient();
        var toast = new JavaClass("android.widget.Toast");
        Assert.Equal(0, toast.GetStatic<int>("LENGTH_SHORT"));
        Assert.Equal(1, toast.GetStatic<int>("LENGTH_LONG"));
    }

    [Theory]
    [InlineData("unknown class", "java.lang.ClassNotFoundException: android.widget.Toaster")]
    [InlineData("unknown static field", "java.lang.NoSuchFieldError: SDK")]
    [InlineData("field read as the wrong type", "java.lang.NoSuchFieldError: SDK_INT")]
    [InlineData("instance field read statically", "java.lang.NoSuchFieldError: SDK_INT")]
    [InlineData("unknown static method", "java.lang.NoSuchMethodError: makeTxt(com.modengine.player.EnginePlayerActivity, java.lang.String, int)")]
    [InlineData("too few arguments", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String)")]
    [InlineData("too many arguments", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String, int, int)")]
    [InlineData("long for int", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String, long)")]
    [InlineData("arguments swapped", "java.lang.NoSuchMethodError: makeText(java.lang.String, com.modengine.player.EnginePlayerActivity, int)")]
    [InlineData("null for int", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String, null)")]
    [InlineData("wrong result type", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String, int) returns java.lang.Object, not int")]
    [InlineData("instance method called statically", "java.lang.NoSuchMethodError: show()")]
    [InlineData("static method called on an object", "java.lang.NoSuchMethodError: makeText(com.modengine.player.EnginePlayerActivity, java.lang.String, int)")]
    [InlineData("runOnUiThread with a text", "java.lang.NoSuchMethodError: runOnUiThread(java.lang.String)")]
    [InlineData("runOnUiThread with nothing", "java.lang.NoSuchMethodError: runOnUiThread()")]
    [InlineData("unknown instance method", "java.lang.NoSuchMethodError: runOnUIThread(java.lang.Runnable)")]
    public void Wrong_names_and_arguments_throw_java_errors(string situation, string message)
    {
        using var ambient = _phone.Runtime.Ambient();
        var activity = CurrentActivity();
        var runnable = new ActionRunnable("never", () => { });
        Action call = situation switch
        {
            "unknown class" => () => _ = new JavaClass("android.widget.Toaster"),
            "unknown static field" => () => new JavaClass("android.os.Build$VERSION").GetStatic<int>("SDK"),
            "field read as the wrong type" => () => new JavaClass("android.os.Build$VERSION").GetStatic<string>("SDK_INT"),
            "instance field read statically" => () => activity.Get<int>("SDK_INT"),
            "unknown static method" => () => Toast().CallStatic<JavaObject>("makeTxt", activity, "hi", 0),
            "too few arguments" => () => Toast().CallStatic<JavaObject>("makeText", activity, "hi"),
            "too many arguments" => () => Toast().CallStatic<JavaObject>("makeText", activity, "hi", 0, 1),
            "long for int" => () => Toast().CallStatic<JavaObject>("makeText", activity, "hi", 0L),
            "arguments swapped" => () => Toast().CallStatic<JavaObject>("makeText", "hi", activity, 0),
            "null for int" => () => Toast().CallStatic<JavaObject>("makeText", activity, "hi", null),
            "wrong result type" => () => Toast().CallStatic<int>("makeText", activity, "hi", 0),
            "instance method called statically" => () => Toast().CallStatic("show"),
            "static method called on an object" => () => activity.Call<JavaObject>("makeText", activity, "hi", 0),
            "runOnUiThread with a text" => () => activity.Call("runOnUiThread", "hi"),
            "runOnUiThread with nothing" => () => activity.Call("runOnUiThread"),
            "unknown instance method" => () => activity.Call("runOnUIThread", runnable),
            _ => throw new ArgumentOutOfRangeException(nameof(situation)),
        };
        var before = _phone.Runtime.Java.RunnablesPosted;

        var ex = Assert.Throws<JavaException>(call);

        Assert.Equal(message, ex.Message);
        Assert.Equal(before, _phone.Runtime.Java.RunnablesPosted);
    }

    [Fact]
    public void Handles_are_counted_per_class_and_only_when_made()
    {
        var java = _phone.Runtime.Java;
        using (_phone.Runtime.Ambient())
        {
            var kept = new JavaClass("android.os.Build$VERSION");
            for (var i = 0; i < 3; i++)
            {
                _ = kept.GetStatic<int>("SDK_INT");
            }
            ShowToast("a");
            ShowToast("b");
            Assert.Throws<JavaException>(() => new JavaClass("android.os.Build$VERSION_CODES"));
        }
        _phone.WaitForUi();

        Assert.Equal(1, java.HandlesCreatedFor("android.os.Build$VERSION"));
        Assert.Equal(2, java.HandlesCreatedFor(AndroidClasses.Player));
        Assert.Equal(2, java.HandlesCreatedFor("android.widget.Toast"));
        Assert.Equal(0, java.HandlesCreatedFor("android.os.Build$VERSION_CODES"));
        Assert.Equal(5, java.ClassHandlesCreated);
        Assert.Equal(2, java.RunnablesPosted);
    }

    [Fact]
    public void Without_an_activity_current_activity_is_null_and_nothing_is_posted()
    {
        using var phone = new TestPhone(hasActivity: false);
        using (phone.Runtime.Ambient())
        {
            Assert.Null(CurrentActivity());
            ShowToast("nobody sees this");
        }
        phone.WaitForUi();

        Assert.Null(phone.Device.Activity);
        Assert.Equal(0, phone.Runtime.Java.RunnablesPosted);
        Assert.Empty(phone.Posted);
    }

    [Fact]
    public void A_kept_handle_answers_for_the_runtime_running_its_frame_and_elsewhere_for_its_own()
    {
        using var other = new TestPhone(apiLevel: 21);
        JavaClass kept;
        using (_phone.Runtime.Ambient())
        {
            kept = new JavaClass("android.os.Build$VERSION");
        }

        using (other.Runtime.Ambient())
        {
            Assert.Equal(21, kept.GetStatic<int>("SDK_INT"));
        }
        var offMain = 0;
        var worker = new Thread(() => offMain = kept.GetStatic<int>("SDK_INT"));
        worker.Start();
        worker.Join();

        Assert.Equal(28, offMain);
        Assert.Equal(1, _phone.Runtime.Java.ClassHandlesCreated);
        Assert.Equal(0, other.Runtime.Java.ClassHandlesCreated);
    }

    [Fact]
    public void A_handle_needs_a_running_runtime()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => new JavaClass("android.os.Build$VERSION"));
        Assert.Contains("android.os.Build$VERSION", ex.Message);
    }

    [Fact]
    public void A_second_device_on_one_runtime_is_refused_and_the_first_keeps_working()
    {
        Assert.Throws<InvalidOperationException>(() => new PhoneDevice(_phone.Runtime, _phone.Profile));

        using var _ = _phone.Runtime.Ambient();
        Assert.Equal(28, new JavaClass("android.os.Build$VERSION").GetStatic<int>("SDK_INT"));
        Assert.NotNull(CurrentActivity());
    }

    [Fact]
    public void A_device_refuses_a_runtime_built_for_another_data_folder_or_package()
    {
        using var folder = new TempFolder();
        var elsewhere = _phone.Profile with { Root = folder.Path };
        var otherPackage = new DeviceProfile(28, folder.Path, true, "com.example.other");

        Assert.Throws<ArgumentException>(() => new PhoneDevice(_phone.Runtime, elsewhere));
        Assert.Throws<ArgumentException>(() => new PhoneDevice(_phone.Runtime, otherPackage));
        Assert.False(Directory.Exists(elsewhere.DataFolder));
    }

    [Fact]
    public void Disposing_takes_the_classes_off_the_bridge()
    {
        _phone.Device.Dispose();

        using var _ = _phone.Runtime.Ambient();
        var ex = Assert.Throws<JavaException>(() => new JavaClass("android.widget.Toast"));
        Assert.Equal("java.lang.ClassNotFoundException: android.widget.Toast", ex.Message);
    }

    private static JavaClass Toast() => new("android.widget.Toast");

    private static JavaObject CurrentActivity() =>
        new JavaClass(AndroidClasses.Player).GetStatic<JavaObject?>(AndroidClasses.CurrentActivityField)!;

    // The app's own toast helper, step by step: a fresh handle per call, the work on the UI thread.
    private static void ShowToast(string message)
    {
        var activity = new JavaClass(AndroidClasses.Player).GetStatic<JavaObject?>(AndroidClasses.CurrentActivityField);
        if (activity is null)
        {
            return;
        }
        var toastClass = new JavaClass("android.widget.Toast");
        activity.Call("runOnUiThread", new ActionRunnable("toast", () =>
            toastClass.CallStatic<JavaObject>("makeText", activity, message, 0).Call("show")));
    }
}
