using System.Text;
using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>
/// The start-up clean-up removes what dead copies left, proven by folder and file identity, and
/// nothing else: not a live copy's temp, not what a planted entry or a swapped folder points at.
/// </summary>
public sealed class CopyJournalTests : IDisposable
{
    private readonly TempFolder _folder = new("copy-journal-");
    private readonly CopyJournal _journal;

    public CopyJournalTests()
    {
        _journal = new CopyJournal(_folder.Combine("data", CopyJournal.FolderName));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_dead_copy_s_temp_is_removed_also_where_it_was_named_before_its_identity_was_recorded()
    {
        // The way of file systems without unnamed temps (vfat, macOS) and of Windows.
        var journal = new CopyJournal(_journal.Folder) { MakesUnnamedTemps = false };
        Directory.CreateDirectory(_folder.Combine("picked"));
        var dead = PendingFile.Create(_folder.Combine("picked", "mod.bin"), journal);
        dead.Stream.Write("half a copy"u8);
        dead.Abandon();
        var someoneElse = _folder.Write("someone-else.txt", "someone else's"u8.ToArray());
        var swapped = PendingFile.Create(_folder.Combine("picked", "other.bin"), journal);
        swapped.Abandon();
        File.Delete(swapped.TempPath);
        File.Move(someoneElse, swapped.TempPath);

        var result = journal.CleanUp();

        Assert.Equal((1, 1), (result.Removed, result.LeftAlone));
        Assert.False(File.Exists(dead.TempPath));
        Assert.Equal("someone else's", File.ReadAllText(swapped.TempPath));
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
    }

    [Fact]
    public void A_dead_copy_s_temp_file_and_entry_are_removed_wherever_the_temp_file_is()
    {
        var picked = Directory.CreateDirectory(_folder.Combine("somewhere", "picked")).FullName;
        var temp = DeadCopy(Path.Combine(picked, "mod.bin"));
        var finished = PendingFile.Create(_folder.Combine("data", "staging.bin"), _journal);
        finished.Stream.Write("whole"u8);
        finished.PlaceUnderFreeName([_folder.Combine("data", "staging.bin")]);
        finished.Dispose();

        var result = _journal.CleanUp();

        Assert.Equal((1, 0, 0), (result.Removed, result.Kept, result.LeftAlone));
        Assert.Empty(result.Warnings);
        Assert.False(File.Exists(temp));
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
        Assert.Empty(Directory.GetFileSystemEntries(picked));
        Assert.Equal("whole", File.ReadAllText(_folder.Combine("data", "staging.bin")));
    }

    [Fact]
    public void A_live_copy_s_temp_file_is_never_touched()
    {
        var pending = PendingFile.Create(_folder.Combine("mod.bin"), _journal);
        pending.Stream.Write("a copy under way"u8);

        var result = _journal.CleanUp();

        Assert.Equal((0, 0), (result.Removed, result.LeftAlone));
        Assert.True(File.Exists(pending.TempPath));
        Assert.Single(Directory.GetFiles(_journal.Folder));
        pending.Dispose();
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
        Assert.False(File.Exists(pending.TempPath));
    }

    /// <summary>Each plants something where the clean-up looks; the user's file must stay, and one line counts what was left.</summary>
    public static TheoryData<string> Planted => new(
        "journal folder is a link",
        "entry names any file of the temp name form",
        "entry is a FIFO",
        "entry is a link",
        "entry is a folder",
        "entry is damaged",
        "recorded temp is now a link",
        "recorded temp is now another file",
        "a name of no entry's form");

    [Theory]
    [MemberData(nameof(Planted))]
    public void Planted_things_are_left_alone_and_counted_in_one_line(string plant)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links, FIFOs and inodes as Linux has them");
        var documents = Directory.CreateDirectory(_folder.Combine("home", "Documents")).FullName;
        var precious = Path.Combine(documents, ".thesis.docx.0123456789abcdef0123456789abcdef.tmp");
        File.WriteAllText(precious, "the user's own");
        Directory.CreateDirectory(_journal.Folder);
        var entryName = Guid.NewGuid().ToString("N") + ".copy";
        var entry = Path.Combine(_journal.Folder, entryName);
        switch (plant)
        {
            case "journal folder is a link":
                Directory.Delete(_journal.Folder);
                File.WriteAllText(Path.Combine(documents, "draft.new"), "the user's own");
                File.WriteAllText(Path.Combine(documents, entryName), precious);
                File.CreateSymbolicLink(_journal.Folder, documents);
                break;
            case "entry names any file of the temp name form":
                // Even with the folder's identity right, the file's was never recorded.
                using (var home = FolderHandle.Open(documents))
                {
                    File.WriteAllBytes(entry, new CopyJournalRecord(DateTimeOffset.UtcNow, home.Identity, FileIdentity.None, documents, Path.GetFileName(precious)).Encode());
                }
                break;
            case "entry is a FIFO":
                SpecialFiles.Put(entry, "fifo");
                break;
            case "entry is a link":
                File.CreateSymbolicLink(entry, precious);
                break;
            case "entry is a folder":
                Directory.CreateDirectory(entry);
                break;
            case "entry is damaged":
                File.WriteAllText(entry, precious);
                break;
            case "recorded temp is now a link":
                File.Delete(DeadCopy(Path.Combine(documents, "thesis.docx"), out var linkTemp));
                File.CreateSymbolicLink(linkTemp, precious);
                break;
            case "recorded temp is now another file":
                var swapped = DeadCopy(Path.Combine(documents, "thesis.docx"));
                File.Delete(swapped);
                File.Move(precious, swapped);
                precious = swapped;
                break;
            case "a name of no entry's form":
                File.WriteAllText(Path.Combine(_journal.Folder, entryName + ".new"), precious);
                File.WriteAllText(Path.Combine(_journal.Folder, entryName.ToUpperInvariant()), precious);
                break;
        }
        using var unblock = FifoUnblocker.After(entry, TimeSpan.FromSeconds(15));

        var result = _journal.CleanUp();

        Assert.Equal("the user's own", File.ReadAllText(precious));
        Assert.All(Directory.GetFiles(documents), f => Assert.True(File.Exists(f)));
        Assert.Equal(0, result.Removed);
        Assert.True(result.LeftAlone >= 1, $"nothing counted as left alone for {plant}");
        var line = Assert.Single(result.Warnings);
        Assert.Contains($"holds {result.LeftAlone} thing(s) not proven to be ours", line);
        if (plant == "journal folder is a link")
        {
            Assert.Equal(3, Directory.GetFiles(documents).Length);
        }
    }

    [Fact]
    public void An_entry_whose_folder_is_away_is_kept_and_left_alone_until_the_folder_comes_back()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "folders moved away keep their inode on Linux");
        var media = Directory.CreateDirectory(_folder.Combine("media", "stick", "Mods")).FullName;
        var away = _folder.Combine("media", "unmounted");
        var temp = DeadCopy(Path.Combine(media, "mod.bin"));
        Directory.Move(_folder.Combine("media", "stick"), away);

        var unmounted = _journal.CleanUp();
        // Another folder where it stood is not it either: nothing in it is touched.
        Directory.CreateDirectory(media);
        var lookalike = Path.Combine(media, Path.GetFileName(temp));
        File.WriteAllText(lookalike, "someone else's");
        var elsewhere = _journal.CleanUp();
        Directory.Delete(_folder.Combine("media", "stick"), recursive: true);
        Directory.Move(away, _folder.Combine("media", "stick"));
        var back = _journal.CleanUp();

        Assert.Equal((0, 1), (unmounted.Removed, unmounted.Kept));
        Assert.Equal((0, 1), (elsewhere.Removed, elsewhere.Kept));
        Assert.Empty(unmounted.Warnings.Concat(elsewhere.Warnings).Concat(back.Warnings));
        Assert.Equal((1, 0), (back.Removed, back.Kept));
        Assert.False(File.Exists(temp));
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
    }

    [Fact]
    public void An_entry_away_longer_than_the_bound_is_dropped_with_one_line_and_its_temp_left()
    {
        var media = Directory.CreateDirectory(_folder.Combine("media", "Mods")).FullName;
        var temp = DeadCopy(Path.Combine(media, "mod.bin"));
        Directory.Move(media, _folder.Combine("media", "Mods-away"));

        var soon = _journal.CleanUp(DateTimeOffset.UtcNow + CopyJournal.AwayLimit - TimeSpan.FromHours(1));
        var late = _journal.CleanUp(DateTimeOffset.UtcNow + CopyJournal.AwayLimit + TimeSpan.FromHours(1));

        Assert.Equal(1, soon.Kept);
        Assert.Empty(soon.Notes);
        Assert.Equal(0, late.Kept);
        Assert.Contains(temp, Assert.Single(late.Notes));
        Assert.Empty(late.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
        Assert.True(File.Exists(Path.Combine(_folder.Combine("media", "Mods-away"), Path.GetFileName(temp))));
    }

    [Fact]
    public void An_entry_the_kill_left_empty_is_dropped_without_a_word()
    {
        Directory.CreateDirectory(_journal.Folder);
        File.WriteAllBytes(Path.Combine(_journal.Folder, Guid.NewGuid().ToString("N") + ".copy"), []);

        var result = _journal.CleanUp();

        Assert.Equal((0, 0, 0), (result.Removed, result.Kept, result.LeftAlone));
        Assert.Empty(result.Warnings);
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
    }

    [Fact]
    public void A_stopped_journal_ends_its_copies_and_starts_none()
    {
        var bytes = _folder.Write("mod.bin", new byte[4 * 1024 * 1024]);
        using var input = RegularFile.OpenRead(bytes);
        var pending = PendingFile.Create(_folder.Combine("out.bin"), _journal);
        _journal.Stop();

        Assert.Throws<OperationCanceledException>(() => pending.CopyFrom(input, RandomAccess.GetLength(input), bytes, TestContext.Current.CancellationToken));
        Assert.Equal(1, _journal.Live);
        pending.Dispose();
        Assert.Equal(0, _journal.Live);
        Assert.Throws<OperationCanceledException>(() => PendingFile.Create(_folder.Combine("out.bin"), _journal));
        Assert.Empty(Directory.GetFileSystemEntries(_journal.Folder));
        Assert.Equal(["mod.bin"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>A copy killed half way: its temp and entry stay as the process left them.</summary>
    private string DeadCopy(string destination) => DeadCopy(destination, out _);

    private string DeadCopy(string destination, out string temp)
    {
        var pending = PendingFile.Create(destination, _journal);
        pending.Stream.Write(Encoding.UTF8.GetBytes("half a copy"));
        pending.Abandon();
        temp = pending.TempPath;
        return temp;
    }
}
