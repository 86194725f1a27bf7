using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.Ui;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Ui;

/// <summary>A modal panel holds the pointer and the keys while it is shown, and gives the focus back when it goes.</summary>
public class ModalPanelTests
{
    private static string Button(string name, int y) =>
        $$$"""{"name": "{{{name}}}", "rect": [20, {{{y}}}, 100, 40], "components": [{"type": "Recorder"}], "button": {"onClick": [{"component": "Recorder", "method": "Pressed"}]}}""";

    // Two buttons on the screen and a hidden dialog, drawn over them, with two of its own.
    private static string Screen() => Scene("s",
        Button("Below1", 0),
        Button("Below2", 100),
        $$"""{"name": "Dialog", "active": false, "rect": [0, 0, 360, 640], "panel": {"colour": "#000000D9", "modal": true}, "children": [{{Button("Inside1", 300)}}, {{Button("Inside2", 400)}}]}""");

    private static IEnumerable<string> Presses(List<string> log) => log.Where(e => e.EndsWith("pressed"));

    [Fact]
    public void While_the_dialog_is_shown_tab_cycles_its_buttons_only_and_nothing_beneath_takes_a_click_or_a_key()
    {
        using var f = new SceneFixture(Screen());
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        host.Find("Dialog")!.SetActive(true);
        host.Step();

        var seen = new List<ButtonElement?>();
        for (var i = 0; i < 4; i++)
        {
            host.TapKey(Key.Tab);
            seen.Add(host.Runtime.Ui.Focused);
        }
        Assert.Equal([host.ButtonOf("Inside1"), host.ButtonOf("Inside2"), host.ButtonOf("Inside1"), host.ButtonOf("Inside2")], seen);
        host.TapKey(Key.Tab, shift: true);
        Assert.Same(host.ButtonOf("Inside1"), host.Runtime.Ui.Focused);
        Assert.Equal(["Inside1", "Inside2"], host.Runtime.Ui.PressableButtons.Select(b => b.Owner.Name));

        // The buttons beneath stay where they were, drawn and interactable, and unreachable.
        host.ClickAt(50, 20);
        host.ClickAt(50, 120);
        Assert.Null(host.Runtime.Ui.ButtonAt(50, 20));
        Assert.Empty(Presses(log));
        host.TapKey(Key.Enter);
        Assert.Equal(["Inside1.pressed"], Presses(log));
        host.ClickAt(50, 420);
        Assert.Equal(["Inside1.pressed", "Inside2.pressed"], Presses(log));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void When_the_dialog_hides_the_focus_goes_back_where_it_was_or_nowhere(int tabsBefore)
    {
        using var f = new SceneFixture(Screen());
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        for (var i = 0; i < tabsBefore; i++)
        {
            host.TapKey(Key.Tab);
        }
        var before = host.Runtime.Ui.Focused;
        Assert.Equal(tabsBefore == 0 ? null : host.ButtonOf("Below2"), before);

        var dialog = host.Find("Dialog")!;
        dialog.SetActive(true);
        host.Step();
        Assert.Null(host.Runtime.Ui.Focused);
        host.TapKey(Key.Enter);
        Assert.Empty(Presses(log));
        host.TapKey(Key.Tab);
        Assert.Same(host.ButtonOf("Inside1"), host.Runtime.Ui.Focused);

        dialog.SetActive(false);
        host.Step();
        Assert.Same(before, host.Runtime.Ui.Focused);
        host.TapKey(Key.Enter);
        Assert.Equal(tabsBefore == 0 ? [] : ["Below2.pressed"], Presses(log));
    }

    [Fact]
    public void The_focus_ring_is_not_drawn_beneath_a_dialog_shown_after_the_input_step()
    {
        using var f = new SceneFixture(Screen());
        var host = f.Host();
        host.TapKey(Key.Tab);
        host.Find("Dialog")!.SetActive(true);
        var strokes = new RecordingRenderer();
        host.Runtime.Draw(strokes);
        Assert.DoesNotContain(strokes.Strokes, s => s.Colour == host.Runtime.Ui.Theme.Focus);
    }

    [Fact]
    public void A_press_begun_beneath_never_ends_as_a_click_across_the_dialog()
    {
        using var f = new SceneFixture(Screen());
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        var dialog = host.Find("Dialog")!;
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerPressed = true, PointerHeld = true });
        dialog.SetActive(true);
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerHeld = true });
        dialog.SetActive(false);
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerReleased = true });
        Assert.Empty(Presses(log));
    }

    [Fact]
    public void A_press_begun_beneath_an_overlay_never_ends_as_a_click_once_it_is_gone()
    {
        using var f = new SceneFixture(Screen());
        var host = f.Host();
        var log = Journal.Of(host.Runtime);
        var overlay = new StubOverlay();
        host.Runtime.Overlays.Add(overlay);
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerPressed = true, PointerHeld = true });
        overlay.IsShown = true;
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerReleased = true, PointerPressed = true });
        overlay.IsShown = false;
        host.Runtime.RunFrame(0.016, new FrameInput { Pointer = (50, 20), PointerReleased = true });
        Assert.Empty(Presses(log));
        host.ClickAt(50, 20);
        Assert.Equal(["Below1.pressed"], Presses(log));
    }

    private sealed class StubOverlay : IOverlay
    {
        public bool IsShown { get; set; }

        public void HandleInput(FrameInput input, double time)
        {
        }

        public void Draw(IRenderer renderer, double time)
        {
        }
    }
}
