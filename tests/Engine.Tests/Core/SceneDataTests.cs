using Engine.Scenes;
using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

public class SceneDataTests
{
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{"name": "A", "components": [{"type": "Nope"}]}""", "A", "unknown component type 'Nope'" },
        { """{"name": "A", "components": [{"type": "Recorder", "fields": {"missing": 1}}]}""", "A", "no public field 'missing'" },
        { """{"name": "A", "components": [{"type": "Recorder", "fields": {"label": 3}}]}""", "A", "must be a text" },
        { """{"name": "A", "components": [{"type": "Recorder", "fields": {"number": 1.5}}]}""", "A", "must be a whole number" },
        { """{"name": "A", "components": [{"type": "Recorder", "fields": {"flag": "yes"}}]}""", "A", "must be true or false" },
        { """{"name": "A", "components": [{"type": "Linker", "fields": {"target": {"ref": "Ghost"}}}]}""", "A", "refers to 'Ghost'" },
        { """{"name": "A", "components": [{"type": "Linker", "fields": {"label": {"ref": "A"}}}]}""", "A", "needs a TextElement" },
        { """{"name": "A", "components": [{"type": "Linker", "fields": {"target": "A"}}]}""", "A", "must be a reference" },
        { """{"name": "A", "components": [{"type": "Recorder"}], "button": {"onClick": [{"component": "Recorder", "method": "Missing"}]}}""", "A", "no public method 'Missing'" },
        { """{"name": "A", "components": [{"type": "Recorder"}], "button": {"onClick": [{"component": "Recorder", "method": "PressedWith", "arg": "x"}]}}""", "A", "takes (Int32)" },
        { """{"name": "A", "components": [{"type": "Recorder"}], "button": {"onClick": [{"component": "Recorder", "method": "PressedWith"}]}}""", "A", "gives no argument" },
        { """{"name": "A", "button": {"onClick": [{"object": "B", "component": "Recorder", "method": "Pressed"}]}}""", "A", "refers to 'B'" },
        { """{"name": "A", "button": {"onClick": [{"component": "Recorder", "method": "Pressed"}]}}""", "A", "has no component Recorder" },
        { """{"name": "A", "rect": [1, 2, 3]}""", "A", "'rect' must be [x, y, width, height]" },
        { """{"name": "A", "colour": "#fff"}""", "A", "unknown property 'colour'" },
        { """{"name": "A", "text": {"colour": "red"}}""", "A", "a colour" },
        { """{"name": "A"}, {"name": "A"}""", "A", "same name" },
        { """{"name": "A", "children": [{"name": "Kid", "components": [{"type": 7}]}]}""", "Kid", "'type' must be a text" },
        { """{"name": "A", "image": {"asset": "../secret.png"}}""", "A", "inside the packaged assets" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_scene_fails_at_start_naming_the_file_the_object_and_the_problem(string objects, string obj, string problem)
    {
        using var f = new SceneFixture(Scene("ok"), Scene("broken", objects));
        var ex = Assert.Throws<SceneDataException>(() => f.Runtime().Start());
        Assert.Equal("scene1.json", ex.File);
        Assert.Equal(obj, ex.ObjectName);
        Assert.Contains(problem, ex.Message);
        Assert.StartsWith($"scene1.json: object '{obj}': ", ex.Message);
    }

    [Theory]
    [InlineData("""{"name": "s", "objects": [""")]
    [InlineData("[1, 2]")]
    [InlineData("""{"objects": []}""")]
    [InlineData("")]
    public void A_file_that_is_not_a_scene_fails_at_file_level(string text)
    {
        using var f = new SceneFixture(text);
        var ex = Assert.Throws<SceneDataException>(() => f.Runtime().Start());
        Assert.Equal("scene0.json", ex.File);
        Assert.Equal("(file)", ex.ObjectName);
    }

    [Fact]
    public void Fields_references_and_button_arguments_are_filled_from_scene_data()
    {
        using var f = new SceneFixture(Scene("s",
            """{"name": "Label", "text": {"text": "hi"}}""",
            """{"name": "Rec", "rect": [0, 0, 50, 50], "components": [{"type": "Recorder", "fields": {"label": "x", "number": 4, "ratio": 0.5, "flag": true}}], "button": {"onClick": [{"component": "Recorder", "method": "PressedWith", "arg": 7}, {"component": "Recorder", "method": "Pressed"}]}}""",
            """{"name": "L", "components": [{"type": "Linker", "fields": {"target": {"ref": "Rec"}, "label": {"ref": "Label"}, "button": {"ref": "Rec"}, "recorder": {"ref": "Rec"}}}]}"""));
        var host = f.Host();
        var rec = host.Component<Recorder>("Rec");
        Assert.Equal(("x", 4, 0.5f, true), (rec.label, rec.number, rec.ratio, rec.flag));
        var link = host.Component<Linker>("L");
        Assert.Same(host.Find("Rec"), link.target);
        Assert.Same(host.TextOf("Label"), link.label);
        Assert.Same(host.ButtonOf("Rec"), link.button);
        Assert.Same(rec, link.recorder);
        host.Click("Rec");
        Assert.Equal(["pressed 7", "pressed"], Journal.Of(host.Runtime).Where(e => e.StartsWith("Rec.pressed")).Select(e => e[4..]));
    }

    [Fact]
    public void Every_scene_is_checked_at_start_even_those_loaded_later()
    {
        using var f = new SceneFixture(Scene("a"), Scene("b"), Scene("c", """{"name": "Z", "components": [{"type": "Missing"}]}"""));
        var ex = Assert.Throws<SceneDataException>(() => f.Runtime().Start());
        Assert.Equal("scene2.json", ex.File);
    }
}
