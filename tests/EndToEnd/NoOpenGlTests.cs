using System.Diagnostics;
using System.Globalization;

namespace EndToEnd;

/// <summary>
/// A desktop that cannot give the app the OpenGL it draws with: the app ends at once with one line
/// that says so, and nothing of the phone's storage is written (the log aside).
/// </summary>
public sealed class NoOpenGlTests(PublishedApp app)
{
    [Theory]
    [InlineData("no driver", "LIBGL_DRIVERS_PATH=/nonexistent", "")]
    [InlineData("too old a version", "MESA_GL_VERSION_OVERRIDE=2.0", "")]
    [InlineData("no GLX on the X server", "", "GLX")]
    public void Ends_with_exit_code_1_and_one_line_naming_OpenGL_and_the_version_needed(string what, string variable, string missingExtension)
    {
        using var machine = TestMachine.Start(app, serverArgs: missingExtension.Length > 0 ? ["-extension", missingExtension] : []);
        var info = new ProcessStartInfo(machine.App.Executable) { WorkingDirectory = machine.Home };
        foreach (var arg in new[] { "--storage", machine.StorageRoot, "--api-level", "28" })
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment.Clear();
        foreach (var (n, v) in machine.Environment)
        {
            info.Environment[n] = v;
        }
        if (variable.Split('=', 2) is [var key, var value])
        {
            info.Environment[key] = value;
        }

        var (code, stdout, stderr) = DesktopTools.RunToEnd(info, TimeSpan.FromSeconds(60));
        var output = stderr + stdout;
        Assert.True(code == 1, $"{what}: exit code {code}; output:{Environment.NewLine}{output}");
        var lines = output.Split('\n').Where(l => l.Contains("OpenGL", StringComparison.Ordinal) && !l.StartsWith("libGL", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains("ERROR Could not open a window. OpenGL 3.3 is needed", line);
        Assert.DoesNotContain("GLFW", output);
        // The folders the device always has may be there; no file but the app's log.
        var files = Directory.Exists(machine.StorageRoot)
            ? Directory.GetFiles(machine.StorageRoot, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "engine.log").ToList()
            : [];
        Assert.True(files.Count == 0, $"{what}: written: {string.Join(", ", files)}");
        TestContext.Current.TestOutputHelper?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {line.Trim()}"));
    }
}
