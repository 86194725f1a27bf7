using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

public class ContainmentTests
{
    [Theory]
    [InlineData("created", "created hook")]
    [InlineData("first", "first-frame hook")]
    [InlineData("frame", "every-frame hook")]
    [InlineData("destroyed", "destroyed hook")]
    public void An_exception_in_a_hook_is_logged_once_with_component_object_and_scene_and_the_rest_keep_running(string hook, string what)
    {
        using var f = new SceneFixture(
            Scene("first",
                $$$"""{"name": "Bad", "components": [{"type": "Thrower", "fields": {"where": "{{{hook}}}"}}]}""",
                """{"name": "Good", "components": [{"type": "Recorder"}]}"""),
            Scene("second", """{"name": "After", "components": [{"type": "Recorder"}]}"""));
        var host = f.Host();
        host.Step(1);
        if (hook == "destroyed")
        {
            host.Runtime.Scenes.Load(1);
            host.Step(2);
            Assert.Contains("After.frame", Journal.Of(host.Runtime));
        }
        var errors = host.Errors.Where(e => e.Message.Contains($"boom in {hook}")).ToList();
        Assert.Single(errors);
        Assert.Contains($"component Thrower on object 'Bad' in scene 'first': {what} failed", errors[0].Message);
        Assert.Contains("Good.frame", Journal.Of(host.Runtime));
    }

    [Fact]
    public void Exceptions_in_a_delayed_call_a_task_step_a_button_and_a_queue_item_are_contained()
    {
        using var f = new SceneFixture(Scene("s",
            """{"name": "Bad", "rect": [0,0,40,40], "components": [{"type": "Thrower"}], "button": {"onClick": [{"component": "Thrower", "method": "Click"}]}}""",
            """{"name": "Good", "components": [{"type": "Recorder"}]}"""));
        var host = f.Host();
        var bad = host.Component<Thrower>("Bad");
        bad.CallLater("Later", 0);
        bad.StartTask(Failing());
        host.Runtime.MainThread.Post(() => throw new InvalidOperationException("boom in queue"), "test item");
        host.Click("Bad");
        host.Step(3);
        foreach (var text in new[] { "boom in later", "boom in task", "boom in click", "boom in queue" })
        {
            Assert.Single(host.Errors, e => e.Message.Contains(text));
        }
        Assert.Contains(host.Errors, e => e.Message.Contains("object 'Bad' in scene 's'") && e.Message.Contains("boom in click"));
        Assert.True(Journal.Of(host.Runtime).Count(e => e == "Good.frame") >= 4);
    }

    private static System.Collections.IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom in task");
    }
}
