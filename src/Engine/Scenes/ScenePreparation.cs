using Engine.Rendering;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// Draws what a scene's data shows (texts, button labels, pictures, hidden objects too) the way its
/// elements draw them, before the scene is loaded: into a renderer that only makes what drawing
/// needs (text atlases, measured texts, picture textures), so the scene's first frame finds them made.
/// </summary>
internal static class ScenePreparation
{
    public static void Draw(SceneDefinition scene, IRenderer renderer)
    {
        foreach (var o in scene.Objects)
        {
            Draw(o, renderer);
        }
    }

    private static void Draw(ObjectDefinition o, IRenderer renderer)
    {
        if (o.Image is { } image)
        {
            renderer.DrawImage(image.Asset, o.Rect, image.Tint);
        }
        if (o.Text is { } text)
        {
            TextLayout.Draw(renderer, text.Text, o.Rect, text.Size, text.Colour, text.Align, text.Middle);
        }
        if (o.Button is { } button)
        {
            TextLayout.Draw(renderer, button.Label, o.Rect.Inset(ButtonElement.LabelInset), button.Size, button.LabelColour ?? default, TextAlign.Center, true);
        }
        foreach (var child in o.Children)
        {
            Draw(child, renderer);
        }
    }
}
