using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Window;

namespace WindowSmoke;

/// <summary>
/// Opens a window with a known picture for the window tests.
/// Usage: WindowSmoke TITLE FOLDER — FOLDER holds the data and an assets/ folder.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: WindowSmoke TITLE FOLDER");
            return 2;
        }
        var folder = Path.GetFullPath(args[1]);
        WriteDemoScene(Path.Combine(folder, "scenes"));
        var runtime = new EngineRuntime(new RuntimeOptions
        {
            BuildListPath = Path.Combine(folder, "scenes", "build.json"),
            Components = new ComponentRegistry(),
            PackageId = "org.example.windowsmoke",
            DataPath = Path.Combine(folder, "data"),
            AssetsPath = Path.Combine(folder, "assets"),
            SettingsPath = Path.Combine(folder, "data", "settings.json"),
        });
        runtime.AddDrawable(DrawLayer.BelowOverlays, new SmokePicture());
        runtime.AddDrawable(DrawLayer.BelowOverlays, new InputProbe(runtime));
        var host = new WindowHost(runtime, new WindowOptions
        {
            Title = args[0],
            ReportFirstFrame = true,
            ScreenshotFolder = Path.Combine(folder, "shots"),
            ScreenshotPath = Path.Combine(folder, "after-half-a-second.png"),
            ScreenshotAfterSeconds = 0.5,
            FontPath = Path.Combine(AppContext.BaseDirectory, "DejaVuSans-Bold.ttf"),
        });
        return host.Run();
    }

    // The known picture is drawn above the scene, so one empty scene is all the build list needs.
    private static void WriteDemoScene(string scenes)
    {
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "build.json"), """{"scenes": ["demo.json"]}""");
        File.WriteAllText(Path.Combine(scenes, "demo.json"), """{"name": "Demo", "objects": []}""");
    }
}
