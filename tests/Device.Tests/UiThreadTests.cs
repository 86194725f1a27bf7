using Engine.Diagnostics;
using Engine.Java;

namespace Device.Tests;

public sealed class UiThreadTests : IDisposable
{
    private readonly TestPhone _phone = new();

    public void Dispose() => _phone.Dispose();

    [Fact]
    public void Runnables_run_on_the_device_ui_thread_with_its_bridge_current()
    {
        var ranOn = 0;
        var onUi = false;
        JavaBridge? bridge = null;
        Post(new ActionRunnable("probe", () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            onUi = _phone.Device.IsUiThread;
            bridge = JavaBridge.Current;
        }));
        _phone.WaitForUi();

        Assert.Equal(_phone.Device.UiThreadId, ranOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(onUi);
        Assert.False(_phone.Device.IsUiThread);
        Assert.Same(_phone.Runtime.Java, bridge);
    }

    [Fact]
    public void Posting_returns_before_the_runnable_runs()
    {
        using var gate = new ManualResetEventSlim();
        var ran = false;
        Post(new ActionRunnable("held", () =>
        {
            gate.Wait();
            ran = true;
        }));

        Assert.False(ran);
        Assert.Equal(1, _phone.Runtime.Java.RunnablesPosted);
        gate.Set();
        _phone.WaitForUi();
        Assert.True(ran);
    }

    [Fact]
    public void A_failing_runnable_is_logged_by_name_and_the_next_one_still_runs()
    {
        var order = new List<string>();
        Post(new ActionRunnable("BrokenToastRunnable", () => throw new InvalidOperationException("no context")));
        Post(new ActionRunnable("later", () => order.Add("later")));
        _phone.WaitForUi();

        Assert.Equal(["later"], order);
        Assert.Equal(2, _phone.Device.RunnablesRun);
        var error = Assert.Single(_phone.Runtime.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("BrokenToastRunnable", error.Message);
        Assert.Contains("no context", error.Message);
        Assert.Contains("BrokenToastRunnable", File.ReadAllText(_phone.Profile.LogPath));
    }

    [Fact]
    public void Runnables_run_in_posting_order()
    {
        var order = new List<int>();
        for (var i = 0; i < 50; i++)
        {
            var n = i;
            Post(new ActionRunnable($"r{n}", () => order.Add(n)));
        }
        _phone.WaitForUi();

        Assert.Equal(Enumerable.Range(0, 50), order);
    }

    [Fact]
    public void Dispose_runs_what_was_posted_then_stops_and_later_posts_are_dropped_with_a_warning()
    {
        var activity = Activity();
        var ran = 0;
        Post(new ActionRunnable("before", () => Interlocked.Increment(ref ran)));
        _phone.Device.Dispose();

        Assert.Equal(1, ran);
        activity.Call("runOnUiThread", new ActionRunnable("afterwards", () => Interlocked.Increment(ref ran)));
        Assert.True(_phone.Device.WaitUntilUiIdle(TimeSpan.FromSeconds(1)));
        Assert.Equal(1, ran);
        Assert.Contains(_phone.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("afterwards", StringComparison.Ordinal));
    }

    [Fact]
    public void A_null_runnable_is_refused()
    {
        var ex = Assert.Throws<JavaException>(() => Activity().Call("runOnUiThread", null));
        Assert.Equal("java.lang.NullPointerException", ex.JavaType);
        Assert.Equal(0, _phone.Runtime.Java.RunnablesPosted);
    }

    private JavaObject Activity()
    {
        using var _ = _phone.Runtime.Ambient();
        return new JavaClass(AndroidClasses.Player).GetStatic<JavaObject?>(AndroidClasses.CurrentActivityField)!;
    }

    private void Post(JavaRunnable runnable) => Activity().Call("runOnUiThread", runnable);
}
