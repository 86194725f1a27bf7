using Services.Files;

namespace Services.Tests.Files;

public sealed class PickedFolderFilesTests : IDisposable
{
    private readonly ServiceFixture _fx = new();
    private readonly FolderPicker _picker;
    private readonly string _folder;
    private readonly string _folderUri;

    public PickedFolderFilesTests()
    {
        _picker = new FolderPicker(_fx.Runtime);
        _folder = _fx.NewFolder("picked folder #1");
        _folderUri = FolderAddress.FromPath(_folder);
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>Everything under the test's temp folder, to show that nothing was written anywhere.</summary>
    private List<string> Tree() =>
        [.. Directory.EnumerateFileSystemEntries(_fx.Dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    [Fact]
    public void Taken_names_get_numbered_like_a_phone_picker_and_no_empty_file_appears()
    {
        var first = _picker.CreateFile(_folderUri, "mod.holmpack");
        var second = _picker.CreateFile(_folderUri, "mod.holmpack");
        var third = _picker.CreateFile(_folderUri, "mod.holmpack");

        Assert.Equal(Path.Combine(_folder, "mod.holmpack"), first);
        Assert.Equal(Path.Combine(_folder, "mod (1).holmpack"), second);
        Assert.Equal(Path.Combine(_folder, "mod (2).holmpack"), third);
        // A create reserves the name; the user never sees an empty placeholder under it.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData("README", "README (1)")]
    [InlineData(".nomedia", ".nomedia (1)")]
    [InlineData("pack.tar.gz", "pack.tar (1).gz")]
    public void Numbering_keeps_the_extension(string name, string next)
    {
        _picker.CreateFile(_folderUri, name);
        Assert.Equal(Path.Combine(_folder, next), _picker.CreateFile(_folderUri, name));
    }

    [Fact]
    public void A_folder_or_a_dangling_link_of_that_name_counts_as_taken()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "mod.holmpack"));
        File.CreateSymbolicLink(Path.Combine(_folder, "mod (1).holmpack"), Path.Combine(_fx.Dir, "nowhere"));

        Assert.Equal(Path.Combine(_folder, "mod (2).holmpack"), _picker.CreateFile(_folderUri, "mod.holmpack"));
        Assert.False(File.Exists(Path.Combine(_fx.Dir, "nowhere")));
    }

    [Fact]
    public void Creates_at_the_same_time_never_share_a_name()
    {
        var paths = new string[24];
        Parallel.For(0, paths.Length, i => paths[i] = _picker.CreateFile(_folderUri, "mod.holmpack"));

        Assert.Equal(paths.Length, paths.Distinct().Count());
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("x\0y")]
    [InlineData(null)]
    public void Names_that_are_not_plain_file_names_are_rejected(string? name)
    {
        var before = Tree();
        var ex = Assert.Throws<ArgumentException>(() => _picker.CreateFile(_folderUri, name!));
        Assert.Equal("fileName", ex.ParamName);
        Assert.Equal(before, Tree());
    }

    [Fact]
    public void Addresses_that_are_not_an_existing_folder_are_rejected()
    {
        var file = Path.Combine(_fx.Dir, "a file");
        File.WriteAllText(file, "x");
        string?[] bad =
        [
            null,
            "",
            _folder, // a plain path, not an address
            "http://example.com/folder/",
            "file://somehost/share/folder/",
            FolderAddress.FromPath(file),
            FolderAddress.FromPath(Path.Combine(_fx.Dir, "missing")),
            _folderUri + "?x=1",
            "file:///tmp/a%00b/",
            "not a uri at all",
        ];
        var before = Tree();
        foreach (var address in bad)
        {
            var ex = Assert.Throws<ArgumentException>(() => _picker.CreateFile(address!, "mod.holmpack"));
            Assert.Equal("folderUri", ex.ParamName);
        }
        Assert.Equal(before, Tree());
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void Copy_puts_the_whole_file_under_the_reserved_name()
    {
        var bytes = StagingFile(3 << 20);

        var destination = _picker.CreateFile(_folderUri, "mod.holmpack");
        var placed = _picker.CopyFile(Path.Combine(_fx.Dir, "staging.holmpack"), destination);

        Assert.Equal(destination, placed);
        Assert.Equal(bytes, File.ReadAllBytes(destination));
        Assert.Equal(["mod.holmpack"], Directory.EnumerateFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_name_taken_after_the_create_is_never_replaced_the_copy_takes_the_next_free_one()
    {
        var bytes = StagingFile(1 << 20);
        var reserved = _picker.CreateFile(_folderUri, "mod.holmpack");
        var later = _picker.CreateFile(_folderUri, "mod.holmpack");
        // Another app writes the reserved name (and the next) before the copy lands.
        File.WriteAllText(reserved, "someone else's file");
        File.WriteAllText(Path.Combine(_folder, "mod (2).holmpack"), "and another");

        var placed = _picker.CopyFile(Path.Combine(_fx.Dir, "staging.holmpack"), reserved);
        // A copy onto an existing file the picker never handed out does not replace it either.
        var mine = Path.Combine(_folder, "mine.txt");
        File.WriteAllText(mine, "keep me");
        var beside = _picker.CopyFile(Path.Combine(_fx.Dir, "staging.holmpack"), mine);

        Assert.Equal(Path.Combine(_folder, "mod (3).holmpack"), placed);
        Assert.Equal(bytes, File.ReadAllBytes(placed));
        Assert.Equal("someone else's file", File.ReadAllText(reserved));
        Assert.Equal("and another", File.ReadAllText(Path.Combine(_folder, "mod (2).holmpack")));
        Assert.False(File.Exists(later), "the other reservation is still only a reservation");
        Assert.Equal(Path.Combine(_folder, "mine (1).txt"), beside);
        Assert.Equal("keep me", File.ReadAllText(mine));
        Assert.Empty(Directory.GetFiles(_folder, ".*"));
    }

    [Fact]
    public void Copy_of_a_missing_source_fails_and_leaves_nothing()
    {
        var destination = _picker.CreateFile(_folderUri, "mod.holmpack");

        Assert.ThrowsAny<IOException>(() => _picker.CopyFile(Path.Combine(_fx.Dir, "no such staging file"), destination));

        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void Copy_that_breaks_off_midway_leaves_nothing_behind()
    {
        // A sysfs file says it holds 4096 bytes and then ends after a few: a copy that dies after its
        // temp file exists and part of it is written.
        const string shorter = "/sys/devices/system/cpu/online";
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists(shorter), "needs sysfs, Linux only");
        var destination = _picker.CreateFile(_folderUri, "mod.holmpack");

        var error = Assert.ThrowsAny<IOException>(() => _picker.CopyFile(shorter, destination));

        Assert.Contains("ended after", error.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void Failed_copy_over_a_file_that_was_not_reserved_leaves_it_alone()
    {
        var existing = Path.Combine(_folder, "mine.txt");
        File.WriteAllText(existing, "keep me");

        Assert.ThrowsAny<IOException>(() => _picker.CopyFile(Path.Combine(_fx.Dir, "missing"), existing));

        Assert.Equal("keep me", File.ReadAllText(existing));
        Assert.Single(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Fact]
    public void Unwritable_folder_refuses_the_copy_and_keeps_nothing()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes");
            return;
        }
        Assert.SkipUnless(_fx.FolderModesApply(), "folder modes do not stop this process (running as root?)");
        var source = Path.Combine(_fx.Dir, "staging.holmpack");
        File.WriteAllText(source, "mod bytes");
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        Assert.ThrowsAny<UnauthorizedAccessException>(() => _picker.CopyFile(source, _picker.CreateFile(_folderUri, "mod.holmpack")));
        Assert.ThrowsAny<UnauthorizedAccessException>(() => _picker.CopyFile(source, Path.Combine(_folder, "mod.holmpack")));

        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    private byte[] StagingFile(int size)
    {
        var bytes = new byte[size];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(_fx.Dir, "staging.holmpack"), bytes);
        return bytes;
    }
}
