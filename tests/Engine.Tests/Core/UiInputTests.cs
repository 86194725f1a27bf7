using Engine.Input;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

public class UiInputTests
{
    private static string Button(string name, int y, bool interactable = true, bool active = true) =>
        $$$"""{"name": "{{{name}}}", "active": {{{(active ? "true" : "false")}}}, "rect": [20, {{{y}}}, 100, 40], "components": [{"type": "Recorder"}], "button": {"interactable": {{{(interactable ? "true" : "false")}}}, "onClick": [{"component": "Recorder", "method": "Pressed"}]}}""";

    [Fact]
    public void A_disabled_or_hidden_button_ignores_clicks_and_keys_and_reacts_once_enabled()
    {
        using var f = new SceneFixture(Scene("s", Button("Off", 0, interactable: false), Button("Hidden", 100, active: false)));
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        host.Click("Off");
        host.Click("Hidden");
        host.TapKey(Key.Tab);
        host.TapKey(Key.Enter);
        Assert.DoesNotContain(log, e => e.EndsWith("pressed"));
        host.ButtonOf("Off")!.Interactable = true;
        host.Click("Off");
        Assert.Contains("Off.pressed", log);
        Assert.DoesNotContain("Hidden.pressed", log);
    }

    [Fact]
    public void Of_overlapping_buttons_the_one_drawn_last_takes_the_click_and_the_one_below_once_it_is_gone()
    {
        using var f = new SceneFixture(Scene("s", Button("Below", 0), Button("Above", 10), Button("Elsewhere", 200)));
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        host.ClickAt(50, 25);
        Assert.Contains("Above.pressed", log);
        Assert.DoesNotContain("Below.pressed", log);

        host.Find("Above")!.Destroy();
        host.Step();
        host.ClickAt(50, 25);
        Assert.Contains("Below.pressed", log);
        host.Find("Below")!.SetActive(false);
        host.ClickAt(50, 25);
        Assert.Equal(["Above.pressed", "Below.pressed"], log.Where(e => e.EndsWith("pressed")));
    }

    [Fact]
    public void Tab_and_shift_tab_move_the_focus_and_enter_or_space_press_it()
    {
        using var f = new SceneFixture(Scene("s", Button("One", 0), Button("Two", 100), Button("Skip", 200, interactable: false)));
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        host.TapKey(Key.Tab);
        host.TapKey(Key.Tab);
        Assert.Same(host.ButtonOf("Two"), host.Runtime.Ui.Focused);
        host.TapKey(Key.Tab);
        Assert.Same(host.ButtonOf("One"), host.Runtime.Ui.Focused);
        host.TapKey(Key.Tab, shift: true);
        host.TapKey(Key.Space);
        host.TapKey(Key.Enter);
        Assert.Equal(["Two.pressed", "Two.pressed"], log.Where(e => e.EndsWith("pressed")));
    }

    [Fact]
    public void A_button_held_back_in_its_first_frame_never_sees_a_press_in_that_frame()
    {
        using var f = new SceneFixture(Scene("s", Button("Held", 0),
            """{"name": "Hold", "components": [{"type": "Disabler", "fields": {"target": {"ref": "Held"}}}]}"""));
        var host = f.Host();
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerPressed = true, PointerReleased = true });
        host.TapKey(Key.Tab);
        host.TapKey(Key.Enter);
        Assert.DoesNotContain("Held.pressed", Journal.Of(host.Runtime));
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        using var f = new SceneFixture(Scene("s", Button("A", 0), Button("B", 100)));
        var host = f.Host();
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerPressed = true, PointerHeld = true });
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 120), PointerReleased = true });
        Assert.DoesNotContain(Journal.Of(host.Runtime), e => e.EndsWith("pressed"));
    }

    public static TheoryData<string, (float X, float Y)?[], string[]> OneFrameTaps => new()
    {
        // Each entry a press then a release; the places are A (y 20), B (y 120) or off the canvas (null).
        { "two taps on A", [(50, 20), (50, 20), (50, 20), (50, 20)], ["A.pressed", "A.pressed"] },
        { "a tap on A, then one on B", [(50, 20), (50, 20), (50, 120), (50, 120)], ["A.pressed", "B.pressed"] },
        { "pressed on A, released on B, then a tap on B", [(50, 20), (50, 120), (50, 120), (50, 120)], ["B.pressed"] },
        { "pressed on A, released off the canvas", [(50, 20), null], [] },
    };

    [Theory]
    [MemberData(nameof(OneFrameTaps))]
    public void Every_press_and_release_inside_one_frame_counts_in_order(string what, (float X, float Y)?[] places, string[] pressed)
    {
        using var f = new SceneFixture(Scene("s", Button("A", 0), Button("B", 100)));
        var host = f.Host();
        var input = new FrameInput { Pointer = (300, 600) };
        for (var i = 0; i < places.Length; i++)
        {
            input.AddPointerEvent(new PointerEvent(i % 2 == 0, places[i]));
        }
        host.Runtime.RunFrame(0.016, input);
        Assert.True(pressed.SequenceEqual(Journal.Of(host.Runtime).Where(e => e.EndsWith("pressed"))), what);
    }

    [Fact]
    public void A_press_in_one_frame_and_its_release_among_later_taps_in_the_next_is_a_click()
    {
        using var f = new SceneFixture(Scene("s", Button("A", 0), Button("B", 100)));
        var host = f.Host();
        var first = new FrameInput { Pointer = (50, 20) };
        first.AddPointerEvent(new PointerEvent(true, (50, 20)));
        host.Runtime.RunFrame(0.016, first);
        var second = new FrameInput { Pointer = (50, 120) };
        second.AddPointerEvent(new PointerEvent(false, (50, 20)));
        second.AddPointerEvent(new PointerEvent(true, (50, 120)));
        second.AddPointerEvent(new PointerEvent(false, (50, 120)));
        host.Runtime.RunFrame(0.016, second);
        Assert.Equal(["A.pressed", "B.pressed"], Journal.Of(host.Runtime).Where(e => e.EndsWith("pressed")));
    }
}
