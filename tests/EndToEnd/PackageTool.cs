using System.Diagnostics;
using System.Xml.Linq;

namespace EndToEnd;

/// <summary>
/// tools/package run on this test run's publishes (one per runtime, shared with the other tests),
/// with light compression, into a folder of the test's.
/// </summary>
internal static class PackageTool
{
    /// <summary>The version in the app's project, the one place every package takes it from.</summary>
    public static string ProjectVersion { get; } =
        XDocument.Load(Path.Combine(PublishedApp.RepositoryRoot, "src", "ModInstaller", "ModInstaller.csproj"))
            .Descendants("Version").Single().Value;

    /// <summary>Tools the packaging needs that are not on PATH.</summary>
    public static IReadOnlyList<string> Missing(params string[] tools)
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return [.. tools.Where(tool => !dirs.Any(d => File.Exists(Path.Combine(d, tool))))];
    }

    /// <summary>Skips the test, saying why, when a tool is missing.</summary>
    public static void SkipUnless(string install, params string[] tools)
    {
        var missing = Missing(tools);
        if (missing.Count > 0)
        {
            var reason = $"This test needs {string.Join(", ", missing)} (apt-get install {install}).";
            TestContext.Current.SendDiagnosticMessage(reason);
            Assert.Skip(reason);
        }
    }

    /// <returns>The packages made, in the order the tool printed them.</returns>
    public static IReadOnlyList<string> Make(PublishedApp app, string output, params string[] runtimes)
    {
        var (code, stdout, stderr) = RunPackager(output, [.. runtimes.Select(r => (r, app.FolderFor(r)))]);
        Assert.True(code == 0, $"tools/package failed ({code}):{Environment.NewLine}{stdout}{stderr}");
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>tools/package on folders published beforehand, one per runtime; its exit code and what it printed.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunPackager(string output, IReadOnlyList<(string Runtime, string Folder)> published)
    {
        var root = PublishedApp.RepositoryRoot;
        var info = new ProcessStartInfo("bash") { WorkingDirectory = root };
        info.ArgumentList.Add(Path.Combine(root, "tools", "package"));
        foreach (var arg in new[] { "--quick", "--out", output })
        {
            info.ArgumentList.Add(arg);
        }
        foreach (var (runtime, folder) in published)
        {
            foreach (var arg in new[] { "--runtime", runtime, "--publish", $"{runtime}={folder}" })
            {
                info.ArgumentList.Add(arg);
            }
        }
        // The tool reads the project's properties with the SDK the tests run on.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } dotnet)
        {
            info.Environment["PATH"] = Path.GetDirectoryName(dotnet) + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        }
        foreach (var name in new[] { "MSBuildExtensionsPath", "MSBuildSDKsPath", "MSBUILD_EXE_PATH", "MSBuildLoadMicrosoftTargetsReadOnly" })
        {
            info.Environment.Remove(name);
        }
        return DesktopTools.RunToEnd(info, TimeSpan.FromMinutes(5));
    }

    /// <summary>Runs a tool to its end; its exit code and what it printed on each stream.</summary>
    /// <param name="environment">When given, the whole environment the tool gets.</param>
    public static (int ExitCode, string Stdout, string Stderr) Run(string tool, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(tool);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        if (environment is not null)
        {
            info.Environment.Clear();
            foreach (var (name, value) in environment)
            {
                info.Environment[name] = value;
            }
        }
        return DesktopTools.RunToEnd(info, TimeSpan.FromMinutes(2));
    }

    /// <summary>Like <see cref="Run"/>, failing the test unless the tool succeeds; its standard output.</summary>
    public static string Check(string tool, params string[] args)
    {
        var (code, stdout, stderr) = Run(tool, args);
        Assert.True(code == 0, $"{tool} {string.Join(' ', args)} exited with {code}:{Environment.NewLine}{stdout}{stderr}");
        return stdout;
    }
}
