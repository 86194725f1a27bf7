using System.Diagnostics;
using Device;
using Engine.Scenes;
using ModInstaller;
using ModInstaller.Config;

namespace EngineBench;

/// <summary>
/// Every scene of the app loaded from its file by a fresh app host whose build list names only that
/// scene: the timed part is the runtime's start (read, check, build, created hooks), as at launch.
/// </summary>
public static class AppSceneLoadRun
{
    // Nothing listens on the discard port: nothing reaches the network.
    private static readonly AppConfig Offline = AppConfig.FromBuild with { AdConfigUrl = "http://127.0.0.1:9/profile" };

    public static int Run(bool quick, string rowsPath)
    {
        var scenes = BuildList.Read(Path.Combine(AppContext.BaseDirectory, "scenes", "build.json"));
        var folder = Path.Combine(Path.GetTempPath(), $"appscenes-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        try
        {
            var all = new List<double>();
            for (var index = 0; index < scenes.Count; index++)
            {
                var buildList = Path.Combine(folder, $"build-{index}.json");
                File.WriteAllText(buildList, $"{{\"scenes\": [{System.Text.Json.JsonSerializer.Serialize(scenes[index])}]}}");
                var times = Measure(buildList, Path.Combine(folder, "device"), quick ? 2 : 20, quick ? 10 : 200);
                all.AddRange(times);
                SceneLoadRun.Report($"scene load from file, app scene {index} ({Path.GetFileName(scenes[index])}) (p99)", times, rowsPath);
            }
            SceneLoadRun.Report("scene load from file, every app scene together (p99)", [.. all], rowsPath);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Measure(string buildList, string deviceRoot, int warmups, int samples)
    {
        var times = new double[samples];
        for (var i = -warmups; i < samples; i++)
        {
            var profile = new DeviceProfile(DeviceProfile.CurrentApiLevel, deviceRoot, hasActivity: true, Offline.PackageIdentifier);
            using var app = new AppHost(profile, new AppHostOptions { Config = Offline, BuildListPath = buildList, LogToStderr = false });
            var start = Stopwatch.GetTimestamp();
            app.Runtime.Start();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= 0)
            {
                times[i] = ms;
            }
        }
        return times;
    }
}
