using Engine.Runtime;
using Engine.Ui;
using ModInstaller.Config;

namespace ModInstaller.Screens;

/// <summary>The start-up screen's "LOADING." with a dot added every 1.1 seconds, then the main screen.</summary>
public sealed class LoadOurAnim : Component
{
    public const double DotDelay = 1.1;

    /// <summary>The text element that shows the animation; set in scene data.</summary>
    public TextElement animText = null!;

    protected override void OnFirstFrame()
    {
        animText.Text = "LOADING.";
        CallLater(nameof(LoadText), DotDelay);
    }

    private void LoadText()
    {
        animText.Text += ".";
        // The wait is idle: the main screen's pictures and text atlases are made now, not in its first frame.
        Runtime.Scenes.Prepare(SceneIndices.Main);
        CallLater(nameof(LoadText1), DotDelay);
    }

    private void LoadText1()
    {
        animText.Text += ".";
        Runtime.Scenes.Load(SceneIndices.Main);
    }
}
