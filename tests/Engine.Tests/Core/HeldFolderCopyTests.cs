using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>
/// Copies into a held folder: everything happens in the folder the handle holds, whatever is put at
/// its path meanwhile, and nothing standing under a name (a link above all) is followed or replaced.
/// </summary>
public sealed class HeldFolderCopyTests : IDisposable
{
    private readonly TempFolder _folder = new("held-copy-");
    private readonly CopyJournal _journal;
    private readonly byte[] _bytes = new byte[1 << 20];
    private readonly string _source;
    private readonly string _shown;
    private readonly string _outside;

    public HeldFolderCopyTests()
    {
        new Random(5).NextBytes(_bytes);
        _source = _folder.Write("source.bin", _bytes);
        _journal = new CopyJournal(_folder.Combine("journal"));
        _shown = Directory.CreateDirectory(_folder.Combine("Mods")).FullName;
        _outside = Directory.CreateDirectory(_folder.Combine("outside")).FullName;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_folder_moved_away_and_replaced_by_a_link_after_the_hold_still_gets_the_file_and_the_link_nothing()
    {
        using var held = FolderHandle.Open(_shown);
        Directory.Move(_shown, _shown + ".real");
        Directory.CreateSymbolicLink(_shown, _outside);
        Assert.False(held.IsStillAt());

        var placed = HeldFolderCopy.Copy(_source, held, ["mod.bin"], _journal);

        Assert.Equal("mod.bin", placed);
        Assert.Equal(_bytes, File.ReadAllBytes(Path.Combine(_shown + ".real", "mod.bin")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_outside));
        Assert.Equal(["mod.bin"], Directory.EnumerateFileSystemEntries(_shown + ".real").Select(Path.GetFileName));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_journal.Folder));
    }

    /// <summary>What may stand under the first name; each counts as taken and is left exactly as it was.</summary>
    public static TheoryData<string> Standing => ["a link to a file outside", "a dangling link", "a link to a folder outside", "a folder", "a FIFO", "a file"];

    [Theory]
    [MemberData(nameof(Standing))]
    public void Whatever_stands_under_a_name_is_taken_never_followed_and_the_copy_takes_the_next(string standing)
    {
        var first = Path.Combine(_shown, "mod.bin");
        var victim = Path.Combine(_outside, "victim");
        File.WriteAllText(victim, "the user's own");
        switch (standing)
        {
            case "a link to a file outside":
                File.CreateSymbolicLink(first, victim);
                break;
            case "a dangling link":
                File.CreateSymbolicLink(first, Path.Combine(_outside, "nowhere"));
                break;
            case "a link to a folder outside":
                Directory.CreateSymbolicLink(first, _outside);
                break;
            case "a FIFO":
                SpecialFiles.Put(first, "fifo");
                break;
            case "a folder":
                Directory.CreateDirectory(first);
                break;
            default:
                File.WriteAllText(first, "taken");
                break;
        }
        using var held = FolderHandle.Open(_shown);
        Assert.True(held.IsTaken("mod.bin"));
        Assert.False(held.IsTaken("mod (1).bin"));

        var placed = HeldFolderCopy.Copy(_source, held, ["mod.bin", "mod (1).bin"], _journal);

        Assert.Equal("mod (1).bin", placed);
        Assert.Equal(_bytes, File.ReadAllBytes(Path.Combine(_shown, placed)));
        Assert.Equal("the user's own", File.ReadAllText(victim));
        Assert.Equal(["victim"], Directory.EnumerateFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.Equal(2, Directory.EnumerateFileSystemEntries(_shown).Count());
    }

    [Fact]
    public void A_folder_reached_through_a_link_is_the_one_it_leads_to_and_knows_where_that_is()
    {
        var link = _folder.Combine("linked");
        Directory.CreateSymbolicLink(link, _outside);
        using var held = FolderHandle.Open(link);

        Assert.Equal(FolderHandle.FolderAt(_outside), held.Identity);
        Assert.True(held.IsStillAt());
        Assert.Equal(_outside, held.WhereItIs());
        Assert.Equal(link, held.Path);
        Assert.Throws<IOException>(() => FolderHandle.Open(_source));
        Assert.Throws<DirectoryNotFoundException>(() => FolderHandle.Open(_folder.Combine("missing")));
    }
}
