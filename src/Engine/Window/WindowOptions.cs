using Engine.Diagnostics;

namespace Engine.Window;

/// <summary>How the desktop window is opened and what it records.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "App";

    /// <summary>The app's identifier as its window class (X11 WM_CLASS), which desktop launchers match; null leaves the default.</summary>
    public string? ClassName { get; init; }

    /// <summary>A picture file for the window's icon; null leaves the system's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>Default size in window units at 1x (scaled to the display); portrait like the phone.</summary>
    public int Width { get; init; } = 405;

    public int Height { get; init; } = 720;

    /// <summary>
    /// A file of the window's own where it keeps its size and place from one run to the next; null
    /// opens it at <see cref="Width"/> x <see cref="Height"/> each time.
    /// </summary>
    public string? GeometryPath { get; init; }

    /// <summary>A PNG file written once, <see cref="ScreenshotAfterSeconds"/> after the first frame.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 1;

    /// <summary>Where F12 saves screenshots; F12 does nothing when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Writes "first-frame &lt;ms since process start&gt;" to stderr once the first frame is shown.</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>A .ttf or .otf file for text; when null, or when it cannot be loaded, the built-in font.</summary>
    public string? FontPath { get; init; }

    /// <summary>Start-up marks; the host adds its own and writes them with the first frame's report.</summary>
    public StartupTimeline? Timeline { get; init; }

    /// <summary>
    /// Shows every frame, changed or not, as a game loop does; by default an unchanged picture is left
    /// on screen (benchmarks compare both).
    /// </summary>
    public bool PresentEveryFrame { get; init; }

    /// <summary>
    /// Logs the texts of every new picture put on screen ("Presented: ..."), so window tests can
    /// tell what a person saw frame by frame.
    /// </summary>
    public bool LogPresentedTexts { get; init; }
}
