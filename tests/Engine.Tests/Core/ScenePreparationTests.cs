using static Engine.Tests.Core.SceneFixture;

namespace Engine.Tests.Core;

/// <summary>A scene asked to be made ahead is drawn once, before its load, as its elements will draw it.</summary>
public sealed class ScenePreparationTests
{
    private const string Next = """
        {"name": "Next", "objects": [
          {"name": "T", "rect": [10, 10, 120, 60], "text": {"text": "A line long enough to wrap in its box", "size": 16}},
          {"name": "B", "rect": [10, 80, 200, 40], "button": {"label": "Press here", "size": 18, "onClick": []}},
          {"name": "I", "rect": [10, 130, 100, 100], "image": {"asset": "pictures/preview.png"}},
          {"name": "Hidden", "active": false, "rect": [0, 300, 360, 200], "children": [
            {"name": "Prompt", "rect": [20, 320, 320, 40], "text": {"text": "Shown later", "size": 22}}
          ]}
        ]}
        """;

    [Fact]
    public void The_prepared_scene_draws_what_its_load_will_draw_and_its_hidden_parts_once()
    {
        using var f = new SceneFixture(Scene("first", """{"name": "A"}"""), Next);
        var host = f.Host();
        var scenes = host.Runtime.Scenes;
        var prepared = new NotingRenderer();

        scenes.Prepare(1);
        scenes.DrawPrepared(prepared);
        var again = new NotingRenderer();
        scenes.DrawPrepared(again);

        scenes.Load(1);
        host.Step(2);
        var drawn = new NotingRenderer();
        host.Runtime.Draw(drawn);

        Assert.Empty(again.Texts);
        Assert.Empty(again.Images);
        Assert.NotEmpty(drawn.Texts);
        Assert.True(drawn.Texts.IsSubsetOf(prepared.Texts), $"drawn but not prepared: {string.Join(", ", drawn.Texts.Except(prepared.Texts))}");
        Assert.Contains(("Shown later", 22f), prepared.Texts);
        Assert.Equal(["pictures/preview.png"], prepared.Images);
        Assert.Equal(drawn.Images, prepared.Images);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)]
    public void The_scene_on_screen_or_an_index_that_names_none_is_not_prepared(int index)
    {
        using var f = new SceneFixture(Scene("first", """{"name": "A", "rect": [0, 0, 100, 40], "text": {"text": "On screen", "size": 16}}"""), Next);
        var host = f.Host();
        var prepared = new NotingRenderer();

        host.Runtime.Scenes.Prepare(index);
        host.Runtime.Scenes.DrawPrepared(prepared);

        Assert.Empty(prepared.Texts);
        Assert.Empty(prepared.Images);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level != Engine.Diagnostics.LogLevel.Info);
    }
}
