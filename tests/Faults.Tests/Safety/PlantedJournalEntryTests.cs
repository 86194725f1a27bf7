using System.Text;
using Engine.IO;
using Faults.Tests.App;

namespace Faults.Tests.Safety;

/// <summary>
/// The real app starting on a phone whose copy journal holds what another process planted there:
/// nothing outside the app's own temps is deleted, nothing blocks the start, and all of it is
/// reported in one warning with a count.
/// </summary>
public sealed class PlantedJournalEntryTests
{
    private const string Hex = "0123456789abcdef0123456789abcdef";

    public static TheoryData<string> Plants => new(
        "the journal folder is a link to the user's folder",
        "an entry names the user's file of the temp name form",
        "an entry is a FIFO",
        "an entry is a link to the user's file",
        "an entry is a folder holding the user's files",
        "many entries name the user's files");

    [Theory]
    [MemberData(nameof(Plants))]
    public async Task The_start_deletes_nothing_it_did_not_make_and_says_so_once(string plant)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "links and FIFOs as Linux has them");
        using var folder = new TempFolder("faults-journal-");
        var documents = Directory.CreateDirectory(folder.Combine("home", "Documents")).FullName;
        var precious = new List<string>();
        string Precious(string name)
        {
            var path = Path.Combine(documents, name);
            File.WriteAllText(path, "the user's own");
            precious.Add(path);
            return path;
        }
        var thesis = Precious($".thesis.docx.{Hex}.tmp");
        void Plant(Device.DeviceProfile profile)
        {
            var journal = CopyJournal.InDataFolder(profile.DataFolder).Folder;
            Directory.CreateDirectory(journal);
            var entry = Path.Combine(journal, Guid.NewGuid().ToString("N") + ".copy");
            switch (plant)
            {
                case "the journal folder is a link to the user's folder":
                    Directory.Delete(journal);
                    Precious("draft.new");
                    File.WriteAllText(Precious(Hex + ".copy"), thesis);
                    File.CreateSymbolicLink(journal, documents);
                    break;
                case "an entry names the user's file of the temp name form":
                    File.WriteAllBytes(entry, Encoding.UTF8.GetBytes(thesis));
                    break;
                case "an entry is a FIFO":
                    SpecialFiles.Put(entry, "fifo");
                    break;
                case "an entry is a link to the user's file":
                    File.CreateSymbolicLink(entry, thesis);
                    break;
                case "an entry is a folder holding the user's files":
                    Directory.CreateDirectory(entry);
                    File.WriteAllText(Path.Combine(entry, "inside.txt"), thesis);
                    precious.Add(Path.Combine(entry, "inside.txt"));
                    break;
                case "many entries name the user's files":
                    for (var i = 0; i < 2000; i++)
                    {
                        var target = Precious($".paper{i}.odt.{Hex}.tmp");
                        File.WriteAllBytes(Path.Combine(journal, $"{i:x32}.copy"), Encoding.UTF8.GetBytes(target));
                    }
                    break;
            }
        }

        // Started on a thread of its own, so a start that blocks fails the test instead of hanging the run.
        using var app = await Task.Run(() => new FaultApp(folder: folder, beforeStart: Plant).StartOnMainScreen(), TestContext.Current.CancellationToken)
            .WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);

        foreach (var file in precious)
        {
            if (!File.Exists(file))
            {
                FaultTally.RecordLoss($"planted journal entry, {plant}: '{file}' was deleted");
            }
            Assert.True(File.Exists(file), $"'{file}' was deleted");
        }
        // The offline configuration warns too; of the journal there is one line.
        var warning = Assert.Single(app.Warnings, w => w.Message.Contains("copy journal", StringComparison.Ordinal) || w.Message.Contains("temp file", StringComparison.Ordinal));
        Assert.Contains("not proven to be ours; left them alone", warning.Message);
        Assert.Empty(app.Errors);
        Assert.DoesNotContain(app.Host.Log, e => e.Message.StartsWith("Removed ", StringComparison.Ordinal));
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.FileChecked(precious.Count);
        FaultTally.Group("planted journal entries");
    }
}
