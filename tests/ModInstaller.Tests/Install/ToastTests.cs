using Device;
using ModInstaller.Install;

namespace ModInstaller.Tests.Install;

public class ToastTests
{
    [Fact]
    public void A_toast_is_made_and_shown_on_the_UI_thread_with_fresh_handles_per_call()
    {
        using var t = new TestApp().StartOnMainScreen();
        var installer = t.Host.Component<InstallOurMod>("InstallButton");
        var java = t.Runtime.Java;
        var playerHandles = java.HandlesCreatedFor(AndroidClasses.Player);
        var toastHandles = java.HandlesCreatedFor("android.widget.Toast");

        t.InFrame(() => installer.ShowToast("hello"));
        t.InFrame(() => installer.ShowToast("again"));
        Assert.True(t.WaitForToasts(2));

        Assert.Equal(["hello", "again"], t.Toasts);
        Assert.All(t.PostedToasts, toast =>
        {
            Assert.Equal(t.App.Device.UiThreadId, toast.ShownOnThreadId);
            Assert.Equal(0, toast.Duration);
        });
        Assert.Equal(playerHandles + 2, java.HandlesCreatedFor(AndroidClasses.Player));
        Assert.Equal(toastHandles + 2, java.HandlesCreatedFor("android.widget.Toast"));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Two_toasts_in_one_frame_post_two_runnables_and_both_show_in_order()
    {
        using var t = new TestApp().StartOnMainScreen();
        var installer = t.Host.Component<InstallOurMod>("InstallButton");
        var posted = t.Runtime.Java.RunnablesPosted;

        t.InFrame(() =>
        {
            installer.ShowToast("first");
            installer.ShowToast("second");
        });

        Assert.Equal(posted + 2, t.Runtime.Java.RunnablesPosted);
        Assert.True(t.WaitForToasts(2));
        Assert.Equal(["first", "second"], t.Toasts);
    }

    [Fact]
    public void Without_an_activity_the_toast_is_dropped_silently_and_the_install_still_happens()
    {
        using var t = new TestApp(apiLevel: 28, hasActivity: false).StartOnMainScreen();
        var installer = t.Host.Component<InstallOurMod>("InstallButton");
        var toastHandles = t.Runtime.Java.HandlesCreatedFor("android.widget.Toast");

        t.InFrame(() => installer.ShowToast("nobody sees this"));
        t.Press("InstallButton");
        t.WaitForUi();
        t.Host.Step(3);

        Assert.Empty(t.Toasts);
        Assert.Equal(0, t.Runtime.Java.RunnablesPosted);
        Assert.Equal(toastHandles, t.Runtime.Java.HandlesCreatedFor("android.widget.Toast"));
        Assert.True(File.Exists(t.DownloadCopy));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Without_an_activity_the_picker_still_opens_and_the_copy_is_made()
    {
        using var t = new TestApp(apiLevel: 30, hasActivity: false).StartOnMainScreen();
        var target = t.Folder.Combine("picked");
        Directory.CreateDirectory(target);

        t.Press("InstallButton");
        Assert.True(t.PickFolder(target));
        t.Host.Step(3);

        Assert.True(File.Exists(Path.Combine(target, SampleMod.FileName)));
        Assert.Empty(t.Toasts);
        Assert.Empty(t.Errors);
    }
}
