/*
 * Checks the Linux packages by building them with PackageTool.Make and then reading them with the
 * system's own tools. The first test goes from the .deb's listing to its unpacked tree, and from
 * there to a running window; the second reads the Debian paperwork in the unpacked tree; the third
 * feeds the packager a bad folder and expects a refusal. Fields and Gunzip turn tool output and
 * compressed files into text to compare, while AssertIconIs and AssertDependsCoverWhatTheAppLoads
 * inspect the live app and so need it still running. A missing optional checker in the second test
 * leaves a diagnostic message instead of a failure.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace EndToEnd;

/// <summary>
/// The Linux packages as a desktop user and a Debian packager get them: the .deb's control fields
/// and files, the same files in the .tar.gz, the app started from the unpacked launcher with its
/// window carrying the package's identity and loading only what the package depends on, and the
/// .deb checked by lintian and appstreamcli where they are installed. The .deb is unpacked into a
/// temp folder, never installed on this machine.
/// </summary>
public sealed class LinuxPackageTests(PublishedApp app)
{
    /// <summary>
    /// The limit for the xprop calls, which ask the X server about the app's window.
    /// </summary>
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(20);
    /// <summary>
    /// The sizes looked for in the hicolor theme. AssertIconIs works with 128 alone, so that size
    /// must stay in the package.
    /// </summary>
    private static readonly int[] IconSizes = [48, 128, 256];

    private readonly Screens _screens = new(app);

    /// <summary>
    /// The steps build on each other: the .deb's listing is compared with the archive, the unpacked
    /// tree supplies the launcher, and the launcher opens the window whose identity, icon and
    /// libraries are checked last.
    /// </summary>
    [Fact]
    public void The_deb_holds_the_app_under_opt_with_a_launcher_a_menu_entry_and_icons_and_its_window_carries_them()
    {
        PackageTool.SkipUnless("dpkg-dev desktop-file-utils x11-utils", "dpkg-deb", "desktop-file-validate", "xprop");
        using var machine = TestMachine.Start(app);
        const string id = TestMachine.PackageId;
        var version = PackageTool.ProjectVersion;
        var packages = PackageTool.Make(app, Path.Combine(machine.Folder, "packages"), PublishedApp.LinuxRuntime);
        // This also pins the order of the result: the code below takes packages[0] as the .deb and
        // packages[1] as the archive.
        Assert.Equal([$"{id}_{version}_amd64.deb", $"{id}-{version}-linux-x64.tar.gz"], packages.Select(Path.GetFileName));
        var deb = packages[0];

        // Fields drops the indented continuation lines, so Description holds only its first line.
        var control = Fields(PackageTool.Check("dpkg-deb", "-f", deb));
        Assert.Equal(id, control["Package"]);
        Assert.Equal(version, control["Version"]);
        Assert.Equal("amd64", control["Architecture"]);
        Assert.StartsWith("Sky Islands Mod Installer", control["Description"], StringComparison.Ordinal);
        // Debian counts Installed-Size in KiB, so this asks for more than about 10 MB.
        Assert.True(int.Parse(control["Installed-Size"], CultureInfo.InvariantCulture) > 10_000, control["Installed-Size"]);
        Assert.Equal(("utils", "xdg-utils"), (control["Section"], control["Recommends"]));
        // Both sides of an alternative count: "a | b, c" gives a, b and c. A version limit stays
        // part of its entry, so "a (>= 2)" would not be found as "a".
        var depends = control["Depends"].Split(',', StringSplitOptions.TrimEntries).SelectMany(d => d.Split('|', StringSplitOptions.TrimEntries)).ToHashSet();
        Assert.Contains("libgl1", depends);
        Assert.Contains("libx11-6", depends);

        // Every file root's, under the app's folder or in the places a desktop looks.
        var entries = PackageTool.Check("dpkg-deb", "-c", deb).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(p => p[5].Split(" -> ")[0].TrimStart('.').TrimEnd('/'), p => (Mode: p[0], Owner: p[1]));
        // Each listing line is split into mode, owner, size, date, time and path, the path keeping
        // its spaces as the sixth piece. The keys lose the leading dot, the closing slash and a
        // link's target, so "./usr/bin/" becomes "/usr/bin" and the package's root "./" becomes
        // the empty string.
        Assert.All(entries.Values, e => Assert.Equal("root/root", e.Owner));
        string[] allowed = [$"/opt/{id}", "/usr/bin", "/usr/share/applications", "/usr/share/icons/hicolor", $"/usr/share/doc/{id}",
            "/usr/share/man/man1", "/usr/share/metainfo", "/usr/share/lintian/overrides"];
        // A path passes if it leads to an allowed folder or lies under one: "/usr" passes because
        // "/usr/bin/" starts with "/usr/", while "/usr/lib" fits neither way. The added slashes
        // keep "/usr/binary" from counting as part of "/usr/bin".
        Assert.All(entries.Keys, p => Assert.Contains(allowed, a => (a + "/").StartsWith(p + "/", StringComparison.Ordinal) || p.StartsWith(a + "/", StringComparison.Ordinal)));
        var desktopPath = $"/usr/share/applications/{id}.desktop";
        // The whole mode string is compared, so its first character also proves the kind of entry:
        // "-" for a plain file, "l" for a symbolic link.
        foreach (var (path, mode) in new[]
        {
            ($"/usr/bin/{id}", "-rwxr-xr-x"),
            ($"/opt/{id}/ModInstaller", "-rwxr-xr-x"),
            ($"/opt/{id}/libraylib.so", "-rw-r--r--"),
            ($"/opt/{id}/scenes/build.json", "-rw-r--r--"),
            ($"/opt/{id}/assets/{SampleMod.FileName}", "-rw-r--r--"),
            ($"/opt/{id}/LICENSE", "-rw-r--r--"),
            ($"/opt/{id}/THIRD-PARTY-NOTICES.txt", "-rw-r--r--"),
            // Debian's copy of the same typeface, which the package depends on.
            ($"/opt/{id}/assets/fonts/DejaVuSans-Bold.ttf", "lrwxrwxrwx"),
            (desktopPath, "-rw-r--r--"),
            ($"/usr/share/doc/{id}/copyright", "-rw-r--r--"),
            ($"/usr/share/doc/{id}/changelog.gz", "-rw-r--r--"),
            ($"/usr/share/man/man1/{id}.1.gz", "-rw-r--r--"),
            ($"/usr/share/metainfo/{id}.metainfo.xml", "-rw-r--r--"),
        })
        {
            Assert.True(entries.TryGetValue(path, out var listed), $"The .deb lacks {path}.");
            Assert.Equal(mode, listed.Mode);
        }
        // Without this package installed, the font link checked above would point at nothing.
        Assert.Contains("fonts-dejavu-core", depends);
        Assert.DoesNotContain(entries.Keys, PublishedBuildTests.IsDebuggingLeftover);

        // The archive holds the same files, under one folder named after the package.
        var top = $"{id}-{version}-linux-x64";
        var archived = PackageTool.Check("tar", "-tzf", packages[1]).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.TrimEnd('/'))
            .ToList();
        Assert.All(archived, p => Assert.True(p == top || p.StartsWith(top + "/", StringComparison.Ordinal), p));
        // Cutting the top folder's name off "top/usr/bin" leaves "/usr/bin", the form the .deb's
        // keys have. Each side's own root is left out, and both are sorted ordinally because the
        // sequences are compared in order. Only the paths are compared, not modes or contents.
        Assert.Equal(entries.Keys.Where(p => p.Length > 0).Order(StringComparer.Ordinal), archived.Where(p => p != top).Select(p => p[top.Length..]).Order(StringComparer.Ordinal));

        var root = Path.Combine(machine.Folder, "root");
        // Extracting with -x runs no maintainer scripts and leaves dpkg's database alone, so it
        // needs no root rights.
        PackageTool.Check("dpkg-deb", "-x", deb, root);
        var desktop = root + desktopPath;
        // Asking for empty output is stricter than asking for success, since the validator can
        // print warnings and still exit with 0.
        Assert.Equal("", PackageTool.Check("desktop-file-validate", desktop).Trim());
        // The keys of all sections land in one dictionary, so a second section that repeated a key
        // such as Name would make Fields throw.
        var entry = Fields(File.ReadAllText(desktop), '=');
        // A desktop uses StartupWMClass to tie a window to its menu entry; the WM_CLASS check
        // below proves the window's half of that match.
        Assert.Equal((id, id, id, "Application"), (entry["Exec"], entry["Icon"], entry["StartupWMClass"], entry["Type"]));
        // One name: the menu's is the window's.
        Assert.Equal(AppWindow.Title, entry["Name"]);
        foreach (var size in IconSizes)
        {
            var png = File.ReadAllBytes(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", id + ".png"));
            // A PNG starts with an 8-byte signature, then the IHDR chunk's length and type, 4
            // bytes each, which puts the big-endian width at byte 16 and the height at byte 20.
            Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }

        // The launcher, as the menu entry runs it, wherever the tree was unpacked.
        machine.LinkTool("dirname");
        machine.LinkTool("readlink");
        var launcher = Path.Combine(root, "usr", "bin", id);
        var shown = PackageTool.Run(launcher, ["--version"], machine.Environment);
        Assert.True(shown.ExitCode == 0, shown.Stdout + shown.Stderr);
        Assert.Equal(version, shown.Stdout.Trim());
        // Its messages name the program as it was started.
        var wrong = PackageTool.Run(launcher, ["--api-level", "0"], machine.Environment);
        Assert.Equal(2, wrong.ExitCode);
        Assert.Contains($"Try '{id} --help' for the options.", wrong.Stderr);

        var storage = Path.Combine(machine.Folder, "phone");
        using var window = machine.LaunchThrough(launcher, ["--storage", storage, "--api-level", "28"]);
        // The checks that follow read a live window and the libraries mapped so far, so the main
        // screen has to be up first.
        new Journey(window, _screens).MainReady();
        var windowId = window.Id.ToString(CultureInfo.InvariantCulture);
        var wmClass = DesktopTools.Run(machine.X.DisplayName, ToolTimeout, "xprop", "-id", windowId, "WM_CLASS");
        // WM_CLASS holds two strings, the instance and the class, and both must be the package's
        // id.
        Assert.Equal($"WM_CLASS(STRING) = \"{id}\", \"{id}\"", wmClass.Trim());
        AssertIconIs(machine, windowId, Path.Combine(root, "usr", "share", "icons", "hicolor", "128x128", "apps", id + ".png"));
        AssertDependsCoverWhatTheAppLoads(window.ProcessId, depends);

        // This ends the app, so whatever asks the window or reads /proc for its process must stay
        // above.
        window.Key("Escape");
        Assert.True(window.WaitForExit(TimeSpan.FromSeconds(15)), "The back key on the main screen must end the app." + Environment.NewLine + window.Output());
        Assert.Equal(0, window.ExitCode);
    }

    [Fact]
    public void The_deb_passes_lintian_and_carries_Debian_s_copyright_changelog_manual_page_and_AppStream_metainfo()
    {
        // Only dpkg-deb is required here; without lintian or appstreamcli the test still runs and
        // leaves out just their part.
        PackageTool.SkipUnless("dpkg-dev", "dpkg-deb");
        using var folder = new TempFolder("modinstaller-deb-");
        const string id = TestMachine.PackageId;
        var version = PackageTool.ProjectVersion;
        var deb = PackageTool.Make(app, folder.Combine("packages"), PublishedApp.LinuxRuntime)[0];
        var root = folder.Combine("root");
        PackageTool.Check("dpkg-deb", "-x", deb, root);
        var doc = Path.Combine(root, "usr", "share", "doc", id);

        var copyright = File.ReadAllText(Path.Combine(doc, "copyright"));
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n", copyright);
        foreach (var licence in new[] { "Expat", "Zlib", "Bitstream-Vera" })
        {
            // The line breaks on both sides make it a whole line, so "License: Expat and Zlib"
            // would not count as Expat.
            Assert.Contains($"\nLicense: {licence}\n", copyright);
        }
        // A Debian changelog begins with its newest entry, so that entry must be for the version
        // being built.
        Assert.StartsWith($"{id} ({version}) ", Gunzip(Path.Combine(doc, "changelog.gz")));

        // The manual page lists every option --help does.
        var help = PackageTool.Check(Path.Combine(root, "opt", id, PublishedApp.ExecutableName), "--help");
        var man = Gunzip(Path.Combine(root, "usr", "share", "man", "man1", id + ".1.gz"));
        Assert.StartsWith($".TH \"{id.ToUpperInvariant()}\" 1 ", man);
        // The lookbehind accepts an option only after white space or a comma: "-h, --help" yields
        // "--help", but a quoted '--help' yields nothing.
        var options = System.Text.RegularExpressions.Regex.Matches(help, @"(?<=\s|,)--[a-z][a-z-]*").Select(m => m.Value).Distinct().ToList();
        // Assert.All passes on an empty list, so one known option is required first to show that
        // the pattern found something.
        Assert.Contains("--api-level", options);
        // The page's source writes each hyphen as "\-", so "--api-level" is looked for as
        // "\-\-api\-level".
        Assert.All(options, o => Assert.Contains(o.Replace("-", "\\-", StringComparison.Ordinal), man));

        // Exactly the two overrides, each with a comment saying why.
        var overrides = File.ReadAllLines(Path.Combine(root, "usr", "share", "lintian", "overrides", id));
        Assert.Equal([$"{id}: dir-or-file-in-opt", $"{id}: embedded-library zlib [opt/{id}/libSystem.IO.Compression.Native.so]"], overrides.Where(l => !l.StartsWith('#')));
        // The line directly above each override must be a comment, so an override on the very
        // first line fails, as do two in a row.
        Assert.All(Enumerable.Range(0, overrides.Length).Where(i => !overrides[i].StartsWith('#')), i => Assert.True(i > 0 && overrides[i - 1].StartsWith("# ", StringComparison.Ordinal), overrides[i]));

        var metainfoPath = Path.Combine(root, "usr", "share", "metainfo", id + ".metainfo.xml");
        var metainfo = System.Xml.Linq.XDocument.Load(metainfoPath).Root!;
        Assert.Equal((id, AppWindow.Title, id + ".desktop"), (metainfo.Element("id")!.Value, metainfo.Element("name")!.Value, metainfo.Element("launchable")!.Value));
        // Element returns the first match, so the current version must be the first release
        // listed.
        Assert.Equal(version, metainfo.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        Assert.NotEmpty(metainfo.Element("screenshots")!.Elements("screenshot"));
        Assert.NotNull(metainfo.Element("content_rating"));

        if (PackageTool.Missing("appstreamcli").Count == 0)
        {
            // With --no-net the result does not hang on whether the addresses in the metainfo can
            // be reached.
            var (code, stdout, stderr) = PackageTool.Run("appstreamcli", ["validate", "--no-net", metainfoPath]);
            Assert.True(code == 0, $"appstreamcli validate failed ({code}):{Environment.NewLine}{stdout}{stderr}");
        }
        else
        {
            TestContext.Current.SendDiagnosticMessage("appstreamcli is not installed (apt-get install appstream); the metainfo is not validated.");
        }
        if (PackageTool.Missing("lintian").Count == 0)
        {
            // Any error or warning fails; the overridden tags show as "O:" and informational ones as "I:".
            var (code, stdout, stderr) = PackageTool.Run("lintian", ["--fail-on", "error,warning", deb]);
            var tags = stdout.Split('\n').Where(l => l.StartsWith("E: ", StringComparison.Ordinal) || l.StartsWith("W: ", StringComparison.Ordinal)).ToList();
            // The exit code and the printed tags are both judged, so either one is enough to fail.
            Assert.True(code == 0 && tags.Count == 0, $"lintian ({code}):{Environment.NewLine}{stdout}{stderr}");
        }
        else
        {
            TestContext.Current.SendDiagnosticMessage("lintian is not installed (apt-get install lintian); the .deb is not checked with it.");
        }
    }

    [Theory]
    [InlineData("createdump")]
    [InlineData("ModInstaller.pdb")]
    [InlineData("libcoreclrtraceptprovider.so")]
    public void A_published_folder_holding_a_debugging_file_is_refused_and_nothing_is_made(string leftover)
    {
        using var folder = new TempFolder("modinstaller-leftover-");
        var published = folder.Combine("published");
        // These four bytes are the ELF signature, enough to stand for a program without publishing
        // one. The leftover gets a single zero byte, so only its name can give it away.
        folder.Write("published/ModInstaller", [0x7F, (byte)'E', (byte)'L', (byte)'F']);
        folder.Write($"published/{leftover}", [0]);
        var output = folder.Combine("packages");

        var (code, stdout, stderr) = PackageTool.RunPackager(output, [(PublishedApp.LinuxRuntime, published)]);

        Assert.NotEqual(0, code);
        Assert.Contains(leftover, stderr);
        Assert.Equal("", stdout);
        // A missing output folder and an empty one both count as nothing made.
        Assert.Empty(Directory.Exists(output) ? Directory.GetFileSystemEntries(output) : []);
    }

    /// <summary>
    /// The system libraries the running app has mapped that it asks for by name (the C and C++
    /// runtimes it links against, and what its windowing layer opens: OpenGL and the X11 client
    /// libraries) each come from a package the .deb depends on.
    /// </summary>
    private static void AssertDependsCoverWhatTheAppLoads(int processId, IReadOnlySet<string> depends)
    {
        // Each of these must be found among the mapped files, so the list has to change if the app
        // stops loading one of them.
        string[] asked = ["libc.so.6", "libstdc++.so.6", "libgcc_s.so.1", "libGL.so.1", "libX11.so.6", "libXrandr.so.2", "libXi.so.6", "libXcursor.so.1", "libXinerama.so.1"];
        // A line of maps ends with the mapped file's path, so the text from the first slash is
        // taken; anonymous memory and "[heap]" have none and become empty. Keeping only /usr/ and
        // /lib paths leaves out the libraries in the app's own unpacked folder, and Distinct
        // merges the several segments of one library.
        var mapped = File.ReadAllLines($"/proc/{processId}/maps")
            .Select(l => l.IndexOf('/', StringComparison.Ordinal) is var at and >= 0 ? l[at..] : "")
            .Where(p => p.StartsWith("/usr/", StringComparison.Ordinal) || p.StartsWith("/lib", StringComparison.Ordinal))
            .Distinct()
            .ToList();
        foreach (var soname in asked)
        {
            // The file the soname resolves to (libGL.so.1.7.0 for libGL.so.1, and so on).
            var file = mapped.FirstOrDefault(p => Path.GetFileName(p) == soname || Path.GetFileName(p).StartsWith(soname + ".", StringComparison.Ordinal));
            // The dot added to the soname in the search lets libXi.so.6 match libXi.so.6.1.0 but
            // not libXi.so.60.
            Assert.True(file is not null, $"The app has not loaded {soname}.");
            var owner = OwningPackage(file!);
            Assert.True(depends.Contains(owner), $"{file} comes from {owner}, which the .deb does not depend on ({string.Join(", ", depends)}).");
        }
    }

    /// <summary>The package dpkg says a file is from (without its architecture), trying the path also without /usr for merged /usr.</summary>
    private static string OwningPackage(string file)
    {
        // dpkg knows a file by the path its package lists, which may be /lib/x where the process
        // shows /usr/lib/x. Dropping the first four characters turns the second into the first.
        foreach (var path in new[] { file, file.StartsWith("/usr/", StringComparison.Ordinal) ? file[4..] : "/usr" + file })
        {
            var (code, stdout, _) = PackageTool.Run("dpkg-query", ["-S", path]);
            if (code == 0)
            {
                // The answer looks like "libc6:amd64: /usr/lib/...", so the text before the first
                // colon is the bare name, as Depends has it.
                return stdout.Split(':')[0].Trim();
            }
        }
        Assert.Fail($"No package holds {file}.");
        // Never reached, since Assert.Fail throws, but the compiler wants a value on this path.
        return "";
    }

    /// <summary>
    /// Reads the whole file as UTF-8, StreamReader's default.
    /// </summary>
    private static string Gunzip(string path)
    {
        using var file = File.OpenRead(path);
        using var gzip = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        return reader.ReadToEnd();
    }

    /// <summary>The window's _NET_WM_ICON is this picture, pixel for pixel (ARGB words, as X keeps icons).</summary>
    private static void AssertIconIs(TestMachine machine, string windowId, string png)
    {
        // The format prints the property as unsigned 32-bit numbers parted by commas after its
        // name, as in "_NET_WM_ICON 128, 128, ...", so the text up to the first space is cut off
        // below.
        var text = DesktopTools.Run(machine.X.DisplayName, ToolTimeout, "xprop", "-id", windowId, "-notype", "-f", "_NET_WM_ICON", "32c", " $0+\n", "_NET_WM_ICON");
        var values = text[(text.IndexOf(' ', StringComparison.Ordinal) + 1)..]
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture))
            .ToArray();
        Assert.True(values.Length > 2, $"The window has no icon: {text}");
        Assert.Equal((128u, 128u), (values[0], values[1]));
        // Width and height come first, then one word per pixel: 2 + 16,384 = 16,386. A second
        // picture in the property would make it longer and fail here.
        Assert.Equal(2 + (128 * 128), values.Length);

        var rgba = Path.Combine(machine.Folder, "icon.rgba");
        // The rgba output has no header: four bytes per pixel in the order red, green, blue,
        // alpha, row by row, which is the order of the icon's words.
        PackageTool.Check("convert", png, "-depth", "8", $"rgba:{rgba}");
        var pixels = File.ReadAllBytes(rgba);
        // Pixel i starts at byte 4 * i, and its bytes 11 22 33 FF become the word 0xFF112233. The
        // casts to uint come before the shifts because a high alpha shifted as an int would turn
        // negative and never equal the window's value.
        var differing = Enumerable.Range(0, 128 * 128)
            .Count(i => values[2 + i] != (((uint)pixels[(4 * i) + 3] << 24) | ((uint)pixels[4 * i] << 16) | ((uint)pixels[(4 * i) + 1] << 8) | pixels[(4 * i) + 2]));
        Assert.True(differing == 0, $"{differing} of the icon's pixels differ from {png}.");
    }

    /// <summary>"Name: value" (or "Name=value") lines; continuation and section lines are left out.</summary>
    private static Dictionary<string, string> Fields(string text, char separator = ':') =>
        text.Split('\n')
            .Where(l => l.Length > 0 && !char.IsWhiteSpace(l[0]) && l[0] != '[' && l.Contains(separator, StringComparison.Ordinal))
            .Select(l => l.Split(separator, 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim());
}
