using System.Text;
using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>The start-up clean-up removes what dead copies left and nothing a live copy holds.</summary>
public sealed class CopyJournalTests : IDisposable
{
    private readonly TempFolder _folder = new("copy-journal-");
    private readonly CopyJournal _journal;

    public CopyJournalTests()
    {
        _journal = new CopyJournal(_folder.Combine("journal"));
        Directory.CreateDirectory(_journal.Folder);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_dead_copy_s_temp_file_and_entry_are_removed_wherever_the_temp_file_is()
    {
        var picked = Directory.CreateDirectory(_folder.Combine("somewhere", "picked")).FullName;
        var temp = AtomicFile.TempPathFor(Path.Combine(picked, "mod.bin"));
        File.WriteAllText(temp, "half a copy");
        var gone = AtomicFile.TempPathFor(_folder.Combine("gone", "mod.bin"));
        WriteEntry("dead", temp);
        WriteEntry("finished", gone);
        File.WriteAllText(Path.Combine(_journal.Folder, "never-renamed" + CopyJournal.FreshExtension), "");

        var (removed, problems) = _journal.CleanUp();

        Assert.Equal(1, removed);
        Assert.Empty(problems);
        Assert.False(File.Exists(temp));
        Assert.Empty(Directory.GetFiles(_journal.Folder));
        Assert.Empty(Directory.GetFileSystemEntries(picked));
    }

    [Fact]
    public void A_live_copy_s_temp_file_is_never_touched()
    {
        var temp = AtomicFile.TempPathFor(_folder.Combine("mod.bin"));
        using (var entry = _journal.Begin(temp))
        {
            File.WriteAllText(temp, "a copy under way");

            var (removed, _) = _journal.CleanUp();

            Assert.Equal(0, removed);
            Assert.True(File.Exists(temp));
            Assert.Single(Directory.GetFiles(_journal.Folder));
        }
        Assert.Empty(Directory.GetFiles(_journal.Folder));
    }

    [Fact]
    public void An_entry_that_names_no_temp_file_of_ours_removes_nothing_but_itself()
    {
        var precious = _folder.Write("notes.txt", "the user's own"u8.ToArray());
        WriteEntry("forged", precious);
        WriteEntry("relative", ".notes.txt.0123456789abcdef0123456789abcdef.tmp");

        var (removed, problems) = _journal.CleanUp();

        Assert.Equal(0, removed);
        Assert.Equal(2, problems.Count);
        Assert.Equal("the user's own", File.ReadAllText(precious));
        Assert.Empty(Directory.GetFiles(_journal.Folder));
    }

    private void WriteEntry(string id, string tempPath) =>
        File.WriteAllBytes(Path.Combine(_journal.Folder, id + CopyJournal.EntryExtension), Encoding.UTF8.GetBytes(tempPath));
}
