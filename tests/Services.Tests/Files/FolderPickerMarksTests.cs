using Services.Files;

namespace Services.Tests.Files;

/// <summary>What the picker shows of folders that are not what their row's text alone would say: links, and names that are not valid text.</summary>
public sealed class FolderPickerMarksTests : IDisposable
{
    private readonly ServiceFixture _fx = new();
    private readonly string _root;
    private readonly FolderPicker _picker;
    private readonly List<string> _answers = [];

    public FolderPickerMarksTests()
    {
        _root = _fx.NewFolder("storage");
        _picker = new FolderPicker(_fx.Runtime, new FolderPickerOptions { StartFolder = _root, HomeFolder = _fx.Dir, SharedStorageFolder = _root });
    }

    public void Dispose() => _fx.Dispose();

    private FolderPickerOverlay Screen => _picker.Overlay;

    [Fact]
    public void A_name_that_is_not_UTF8_is_marked_cannot_be_entered_and_never_leads_to_its_look_alike()
    {
        // "caf\xe9" (Latin-1) decodes lossily to the very text of a real "caf\uFFFD" beside it.
        SpecialFiles.MakeFolderNamed(_root, [(byte)'c', (byte)'a', (byte)'f', 0xE9]);
        var lookAlike = Directory.CreateDirectory(Path.Combine(_root, "caf\uFFFD")).FullName;
        Open();

        var rows = Screen.FolderEntries;
        Assert.Equal(2, rows.Count);
        var latin = Assert.Single(rows, r => !r.IsText);
        var real = Assert.Single(rows, r => r.IsText);
        Assert.Equal("caf\uFFFD", real.Name);
        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Contains("caf? (name not valid text)", renderer.Strings);
        Assert.Contains("caf\uFFFD", renderer.Strings);

        // Tapping the undecodable one says why and stays; tapping the real one enters it.
        Assert.False(Enter(rows.ToList().IndexOf(latin)));
        Assert.Equal(FolderBrowser.NameNotText, Screen.Message);
        Assert.Equal(_root, Screen.CurrentFolder);
        Assert.True(Enter(rows.ToList().IndexOf(real)));
        Assert.Equal(lookAlike, Screen.CurrentFolder);
        Screen.Select();
        _fx.Host.Step();

        var placed = _picker.CopyFile(StagedMod(), _picker.CreateFile(_answers.Single(), "mod.holmpack"));
        Assert.Equal(Path.Combine(lookAlike, "mod.holmpack"), placed);
        // .NET lists the Latin-1 folder under the look-alike's text; find(1) goes by the bytes.
        Assert.Equal(1, FilesUnder(_root));
    }

    [Fact]
    public void A_linked_folder_is_marked_entering_it_shows_where_it_leads_and_a_pick_puts_the_file_there()
    {
        var outside = _fx.NewFolder("outside");
        Directory.CreateDirectory(Path.Combine(_root, "plain"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "linked"), outside);
        Open();

        Assert.Equal([("linked", true), ("plain", false)], Screen.FolderEntries.Select(f => (f.Name, f.IsLink)));
        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Contains($"linked {FolderPickerView.LinkArrow}", renderer.Strings);
        Assert.Contains("plain", renderer.Strings);

        Assert.True(Enter(0));
        Assert.Equal(Path.Combine(_root, "linked"), Screen.CurrentFolder);
        Assert.Equal(outside, Screen.LeadsTo);
        renderer.Clear();
        _fx.Runtime.Draw(renderer);
        Assert.Contains(renderer.Strings, s => s.StartsWith($"linked {FolderPickerView.LinkArrow} ", StringComparison.Ordinal) && s.EndsWith("outside", StringComparison.Ordinal));
        Screen.Select();
        _fx.Host.Step();

        var placed = _picker.CopyFile(StagedMod(), _picker.CreateFile(_answers.Single(), "mod.holmpack"));
        Assert.Equal(Path.Combine(_root, "linked", "mod.holmpack"), placed);
        Assert.True(File.Exists(Path.Combine(outside, "mod.holmpack")));
    }

    [Fact]
    public void A_folder_listed_as_plain_and_swapped_for_a_link_before_the_tap_is_not_entered()
    {
        var outside = _fx.NewFolder("outside");
        var plain = Directory.CreateDirectory(Path.Combine(_root, "plain")).FullName;
        Open();
        Directory.Move(plain, plain + "-moved");
        Directory.CreateSymbolicLink(plain, outside);

        Assert.False(Enter(0));
        Assert.Equal(_root, Screen.CurrentFolder);
        Assert.Equal("That folder can't be opened.", Screen.Message);
    }

    private void Open()
    {
        _picker.OpenFolderPicker(null, (address, _) => _answers.Add(address));
        _fx.Host.Step();
    }

    /// <summary>Like a tap on the row: highlight it and open it.</summary>
    private bool Enter(int row)
    {
        var before = Screen.CurrentFolder;
        _fx.Host.ClickAt(180, 118 + 22 + (row * 44));
        return Screen.CurrentFolder != before;
    }

    private static int FilesUnder(string root)
    {
        using var find = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("find", [root, "-type", "f"]) { RedirectStandardOutput = true })!;
        var lines = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        find.WaitForExit();
        return lines.Length;
    }

    private string StagedMod()
    {
        var path = Path.Combine(_fx.Dir, "staged.holmpack");
        File.WriteAllBytes(path, [1, 2, 3, 4]);
        return path;
    }
}
