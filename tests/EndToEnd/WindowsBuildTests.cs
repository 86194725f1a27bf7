using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Xml.Linq;

namespace EndToEnd;

/// <summary>
/// The Windows package, proved as far as this machine can: its .exe is a window program with the
/// app's manifest, icon and version, it still prints its version and usage errors on the streams it
/// is given, and the unpacked app runs under Wine in a real window, installs on an Android 9 phone
/// whose storage is a Windows path, and ends on the back key.
/// </summary>
public sealed class WindowsBuildTests(PublishedApp app)
{
    private const string Runtime = "win-x64";

    private readonly Screens _screens = new(app);

    [Fact]
    public void The_zip_s_exe_carries_icon_and_version_and_runs_under_Wine_through_an_install_into_Download()
    {
        var wine = WinePrefix.FindWine();
        if (wine is null)
        {
            const string reason = "The Windows build is run under Wine, which is not installed (apt-get install wine64).";
            TestContext.Current.SendDiagnosticMessage(reason);
            Assert.Skip(reason);
        }
        using var machine = TestMachine.Start(app);
        const string id = TestMachine.PackageId;
        var version = PackageTool.ProjectVersion;
        var zip = Assert.Single(PackageTool.Make(app, Path.Combine(machine.Folder, "packages"), Runtime));
        Assert.Equal($"{id}-{version}-{Runtime}.zip", Path.GetFileName(zip));
        var unpacked = Path.Combine(machine.Folder, "windows");
        ZipFile.ExtractToDirectory(zip, unpacked);
        var folder = Path.Combine(unpacked, $"{id}-{version}-{Runtime}");
        var exe = Path.Combine(folder, "ModInstaller.exe");

        var resources = PeResources.Read(exe);
        var group = Assert.Single(resources.OfType(PeResources.IconGroup));
        Assert.Equal([16, 32, 48, 256], PeResources.GroupWidths(group).Order());
        Assert.Equal(4, resources.OfType(PeResources.Icon).Count());
        var versionInfo = Assert.Single(resources.OfType(PeResources.Version));
        Assert.Equal(version, PeResources.VersionString(versionInfo, "ProductVersion"));
        Assert.Equal("Sky Islands Mod Installer", PeResources.VersionString(versionInfo, "FileDescription"));
        Assert.Equal("Sky Islands Mod Installer", PeResources.VersionString(versionInfo, "ProductName"));
        Assert.Equal(("ModInstaller.exe", "ModInstaller.exe"), (PeResources.VersionString(versionInfo, "InternalName"), PeResources.VersionString(versionInfo, "OriginalFilename")));

        // A window program: Explorer opens no console beside it.
        using (var stream = File.OpenRead(exe))
        using (var pe = new PEReader(stream))
        {
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        }
        AssertManifest(Encoding.UTF8.GetString(Assert.Single(resources.OfType(PeResources.Manifest))).TrimStart('\uFEFF'), id, version);
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE")) && File.Exists(Path.Combine(folder, "THIRD-PARTY-NOTICES.txt")), "The zip must carry the licence and the notices.");
        Assert.DoesNotContain(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories), PublishedBuildTests.IsDebuggingLeftover);

        using var windows = WinePrefix.Create(wine, Path.Combine(machine.Folder, "wine"), machine.X.DisplayName);
        // A window program still answers on the streams it was given.
        var environment = machine.Environment.Concat(windows.Environment).ToDictionary();
        var printed = PackageTool.Run(wine, [exe, "--version"], environment);
        Assert.True(printed.ExitCode == 0, printed.Stdout + printed.Stderr);
        Assert.Equal(version, printed.Stdout.Trim());
        var wrong = PackageTool.Run(wine, [exe, "--api-level", "0"], environment);
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains("Try 'ModInstaller --help' for the options.", wrong.Stderr);

        var storage = Path.Combine(machine.Folder, "phone");
        using var window = machine.LaunchThrough(wine, [exe, "--api-level", "28", "--storage", WinePrefix.WindowsPath(storage)], windows.Environment);
        var journey = new Journey(window, _screens);
        journey.MainReady();

        var mark = window.LineCount;
        journey.Click(Screens.Main, "InstallButton");
        var toast = window.WaitForLine(mark, l => l.Contains("Toast shown: ", StringComparison.Ordinal), "for the install toast");
        var shown = toast.Text[(toast.Text.IndexOf("Toast shown: ", StringComparison.Ordinal) + "Toast shown: ".Length)..];
        Assert.StartsWith("Load to:Z:", shown);
        Assert.EndsWith("/storage/emulated/0/Download/" + SampleMod.FileName, shown);
        var copy = Path.Combine(storage, "storage", "emulated", "0", "Download", SampleMod.FileName);
        Assert.True(File.Exists(copy), $"{copy} was not created.{Environment.NewLine}{window.Output()}");
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, "assets", SampleMod.FileName)), File.ReadAllBytes(copy));

        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(30)), "The back key on the main screen must end the app." + Environment.NewLine + window.Output());
        Assert.Equal(0, window.ExitCode);
    }

    /// <summary>The app's own manifest: its identity, sharp on every monitor, long paths, Windows 10 and 11.</summary>
    private static void AssertManifest(string text, string id, string version)
    {
        var manifest = XDocument.Parse(text).Root!;
        var identity = manifest.Elements().Single(e => e.Name.LocalName == "assemblyIdentity");
        Assert.Equal((id, version + ".0", "win32"), (identity.Attribute("name")?.Value, identity.Attribute("version")?.Value, identity.Attribute("type")?.Value));
        string? Setting(string name) => manifest.Descendants().SingleOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        Assert.Equal("PerMonitorV2", Setting("dpiAwareness"));
        Assert.Equal("true/pm", Setting("dpiAware"));
        Assert.Equal("true", Setting("longPathAware"));
        var supported = manifest.Descendants().Where(e => e.Name.LocalName == "supportedOS").Select(e => e.Attribute("Id")?.Value).ToList();
        Assert.Contains("{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}", supported);
    }
}
