using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace EndToEnd;

/// <summary>
/// The macOS packages as far as this machine can tell: each zip holds one .app bundle whose
/// Info.plist names the app, its version, its category, its executable (a Mach-O program for the
/// right processor) and its icon (16 to 1024 px); only code is in Contents/MacOS, the data and the
/// licences are in Contents/Resources, and every Mach-O file carries a signature that matches its
/// code. Nothing here can run them; the Linux build laid out as a bundle shows that the app finds
/// its data there.
/// </summary>
public sealed class MacBundleTests(PublishedApp app)
{
    [Theory]
    [InlineData("osx-x64", 0x0100_0007u)]
    [InlineData("osx-arm64", 0x0100_000Cu)]
    public void The_zip_holds_an_app_bundle_in_Apple_s_layout_with_its_identity_version_icon_and_signed_code_for_the_processor(string runtime, uint cpuType)
    {
        const string id = TestMachine.PackageId;
        const string product = "Sky Islands Mod Installer";
        var version = PackageTool.ProjectVersion;
        using var folder = new TempFolder("modinstaller-mac-");
        var zip = Assert.Single(PackageTool.Make(app, folder.Combine("packages"), runtime));
        Assert.Equal($"{id}-{version}-{runtime}.zip", Path.GetFileName(zip));
        var unpacked = folder.Combine("unpacked");
        ZipFile.ExtractToDirectory(zip, unpacked);
        Assert.Equal([product + ".app"], Directory.GetDirectories(unpacked).Select(Path.GetFileName));
        var contents = Path.Combine(unpacked, product + ".app", "Contents");

        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        var values = Enumerable.Range(0, plist.Count / 2).ToDictionary(i => plist[2 * i].Value, i => plist[(2 * i) + 1]);
        Assert.Equal(id, values["CFBundleIdentifier"].Value);
        Assert.Equal(product, values["CFBundleName"].Value);
        Assert.Equal("APPL", values["CFBundlePackageType"].Value);
        Assert.Equal((version, version), (values["CFBundleShortVersionString"].Value, values["CFBundleVersion"].Value));
        Assert.Equal("true", values["NSHighResolutionCapable"].Name.LocalName);
        Assert.Equal(product, values["CFBundleDisplayName"].Value);
        Assert.StartsWith("public.app-category.", values["LSApplicationCategoryType"].Value, StringComparison.Ordinal);

        var code = Path.Combine(contents, "MacOS");
        var program = Path.Combine(code, values["CFBundleExecutable"].Value);
        using (var archive = ZipFile.OpenRead(zip))
        {
            var entry = archive.GetEntry($"{product}.app/Contents/MacOS/{values["CFBundleExecutable"].Value}")!;
            Assert.True(((entry.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001, "The program must keep its executable bits in the zip.");
        }
        AssertMachO(program, cpuType);
        AssertMachO(Path.Combine(code, "libraylib.dylib"), cpuType);

        // Only code in Contents/MacOS: Mach-O files, the assemblies, and the two files the .NET host
        // reads beside the program. Everything else, and every folder, is in Contents/Resources.
        string[] hostFiles = [values["CFBundleExecutable"].Value + ".runtimeconfig.json", values["CFBundleExecutable"].Value + ".deps.json"];
        Assert.Empty(Directory.GetDirectories(code));
        var notCode = Directory.GetFiles(code).Where(f => !MachOSignature.IsMachO(f) && !f.EndsWith(".dll", StringComparison.Ordinal) && !hostFiles.Contains(Path.GetFileName(f)));
        Assert.Empty(notCode);
        var resources = Path.Combine(contents, "Resources");
        foreach (var part in new[] { "scenes/build.json", $"assets/{SampleMod.FileName}", "assets/fonts/DejaVuSans-Bold.ttf", "LICENSE", "THIRD-PARTY-NOTICES.txt" })
        {
            Assert.True(File.Exists(Path.Combine(resources, part)), $"Contents/Resources lacks {part}.");
        }
        Assert.DoesNotContain(Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories), PublishedBuildTests.IsDebuggingLeftover);

        // Every Mach-O file carries a signature that matches its code.
        var machO = Directory.GetFiles(code).Where(MachOSignature.IsMachO).ToList();
        Assert.Contains(program, machO);
        Assert.All(machO, f => Assert.True(MachOSignature.Problem(f) is null, $"{Path.GetFileName(f)}: {MachOSignature.Problem(f)}"));

        // An .icns: "icns", its whole length, then typed entries of PNG data, 16 to 1024 px.
        var icns = File.ReadAllBytes(Path.Combine(resources, values["CFBundleIconFile"].Value));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new HashSet<int>();
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            var png = icns.AsSpan(at + 8);
            Assert.Equal(BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
            sizes.Add(BinaryPrimitives.ReadInt32BigEndian(png[16..]));
        }
        Assert.Equal([16, 32, 64, 128, 256, 512, 1024], sizes.Order());
    }

    /// <summary>
    /// The app in a bundle's shape, its code in Contents/MacOS and its data in Contents/Resources,
    /// finds its scenes, typeface and packaged mod there: the Linux build laid out that way starts
    /// and installs on an Android 9 phone.
    /// </summary>
    [Fact]
    public void The_app_in_a_bundle_s_layout_finds_its_data_in_Contents_Resources()
    {
        using var machine = TestMachine.Start(app);
        var contents = Path.Combine(machine.Folder, "Bundle.app", "Contents");
        var code = Path.Combine(contents, "MacOS");
        var resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        CopyFolder(app.Folder, code);
        foreach (var data in new[] { "scenes", "assets" })
        {
            Directory.Move(Path.Combine(code, data), Path.Combine(resources, data));
        }

        var storage = Path.Combine(machine.Folder, "phone");
        using var window = machine.LaunchThrough(Path.Combine(code, PublishedApp.ExecutableName), ["--api-level", "28", "--storage", storage]);
        var journey = new Journey(window, new Screens(app));
        journey.MainReady();
        journey.Click(Screens.Main, "InstallButton");
        var copy = Path.Combine(storage, "storage", "emulated", "0", "Download", SampleMod.FileName);
        window.WaitForLine(0, l => l.Contains("Toast shown: ", StringComparison.Ordinal), "for the install toast");
        Assert.Equal(File.ReadAllBytes(Path.Combine(resources, "assets", SampleMod.FileName)), File.ReadAllBytes(copy));
        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), window.Output());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Modes come along: the program stays executable.
            File.Copy(file, target);
        }
    }

    /// <summary>A 64-bit Mach-O file for that processor.</summary>
    private static void AssertMachO(string path, uint cpuType)
    {
        var head = new byte[8];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(head);
        }
        Assert.Equal(0xFEED_FACFu, BinaryPrimitives.ReadUInt32LittleEndian(head));
        Assert.Equal(cpuType, BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)));
    }
}
