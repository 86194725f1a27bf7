using Device;
using Engine.Input;
using Services.Files;

namespace Services.Tests.Files;

public sealed class FolderPickerTests : IDisposable
{
    // The list starts at y 118 and its rows are 44 high; Select and Cancel sit at the bottom.
    private const float FirstRowY = 118 + 22;
    private const float ButtonsY = 584 + 22;
    private const float CancelX = 12 + 80;
    private const float SelectX = 360 - 12 - 80;

    private readonly ServiceFixture _fx = new();
    private readonly string _root;
    private readonly FolderPicker _picker;
    private readonly List<(string Address, string Name, int Thread)> _answers = [];

    public FolderPickerTests()
    {
        _root = _fx.NewFolder("storage");
        foreach (var name in new[] { "beta", "Alpha", ".hidden", "gamma", "Download" })
        {
            Directory.CreateDirectory(Path.Combine(_root, name));
        }
        File.WriteAllText(Path.Combine(_root, "a file.txt"), "not a folder");
        Directory.CreateDirectory(Path.Combine(_root, "Alpha", "inner"));
        _picker = new FolderPicker(_fx.Runtime, new FolderPickerOptions
        {
            StartFolder = _root,
            HomeFolder = _fx.Dir,
            SharedStorageFolder = _root,
        });
    }

    public void Dispose() => _fx.Dispose();

    private FolderPickerOverlay Screen => _picker.Overlay;

    private bool SelectFolder(string path) => Screen.SelectFolder(path);

    private void Open() => _picker.OpenFolderPicker(null, (address, name) => _answers.Add((address, name, Environment.CurrentManagedThreadId)));

    [Fact]
    public void Lists_visible_sub_folders_sorted_without_regard_to_case()
    {
        Open();
        Assert.True(_picker.IsShown);
        Assert.Equal(_root, Screen.CurrentFolder);
        Assert.Equal(["Alpha", "beta", "Download", "gamma"], Screen.Folders);
        Assert.Equal("Alpha", Screen.HighlightedFolder);
    }

    [Fact]
    public void Pick_answers_once_on_the_main_thread_with_the_folder_address_and_name()
    {
        Open();
        _fx.Host.ClickAt(180, FirstRowY); // "Alpha"
        Assert.Equal(Path.Combine(_root, "Alpha"), Screen.CurrentFolder);
        Assert.Empty(_answers);

        _fx.Host.ClickAt(SelectX, ButtonsY);
        _fx.Host.Step(5);
        var main = _fx.FrameThreadId();

        var answer = Assert.Single(_answers);
        Assert.True(FolderAddress.TryGetPath(answer.Address, out var picked));
        Assert.Equal(Path.Combine(_root, "Alpha"), picked);
        Assert.StartsWith("file:///", answer.Address);
        Assert.EndsWith("/Alpha/", answer.Address);
        Assert.Equal("Alpha", answer.Name);
        Assert.Equal(main, answer.Thread);
        Assert.False(_picker.IsShown);
        Assert.False(_fx.Runtime.Overlays.AnyShown);
    }

    [Fact]
    public void Answer_comes_through_the_frame_loop_not_inside_the_call()
    {
        Open();
        SelectFolder(Path.Combine(_root, "gamma"));
        Assert.Empty(_answers);
        _fx.Host.Step();
        Assert.Equal(("gamma", 1), (_answers.Single().Name, _answers.Count));
    }

    public static TheoryData<string> CancelWays => ["Cancel button", "Escape", "Cancel()"];

    [Theory]
    [MemberData(nameof(CancelWays))]
    public void Cancel_answers_empty_once(string way)
    {
        Open();
        switch (way)
        {
            case "Cancel button":
                _fx.Host.ClickAt(CancelX, ButtonsY);
                break;
            case "Escape":
                _fx.Runtime.RunFrame(1.0 / 60, EscapeInput());
                break;
            default:
                Screen.Cancel();
                break;
        }
        _fx.Host.Step(5);
        Screen.Cancel();
        _fx.Host.Step(2);

        var answer = Assert.Single(_answers);
        Assert.Equal(("", ""), (answer.Address, answer.Name));
        Assert.Equal(_fx.FrameThreadId(), answer.Thread);
        Assert.False(_picker.IsShown);
    }

    [Fact]
    public void Escape_goes_to_the_picker_not_to_the_scene()
    {
        Open();
        _fx.Runtime.RunFrame(1.0 / 60, EscapeInput());
        Assert.False(_fx.Runtime.BackKeyDown);
    }

    [Fact]
    public void Opening_again_while_shown_cancels_the_earlier_receiver_first()
    {
        var first = new List<string>();
        var second = new List<string>();
        _picker.OpenFolderPicker(null, (a, _) => first.Add(a));
        _picker.OpenFolderPicker(null, (a, _) => second.Add(a));
        Assert.True(_picker.IsShown);
        SelectFolder(Path.Combine(_root, "beta"));
        _fx.Host.Step(3);

        Assert.Equal([""], first);
        Assert.Equal([FolderAddress.FromPath(Path.Combine(_root, "beta"))], second);
    }

    [Fact]
    public void Keyboard_moves_enters_goes_up_and_selects()
    {
        Open();
        _fx.Host.TapKey(Key.Down);
        _fx.Host.TapKey(Key.Down);
        Assert.Equal("Download", Screen.HighlightedFolder);
        _fx.Host.TapKey(Key.Up);
        Assert.Equal("beta", Screen.HighlightedFolder);

        _fx.Host.TapKey(Key.Up);
        _fx.Host.TapKey(Key.Enter);
        Assert.Equal(Path.Combine(_root, "Alpha"), Screen.CurrentFolder);
        Assert.Equal(["inner"], Screen.Folders);

        // Backspace goes up and lands on the folder it came from.
        _fx.Host.TapKey(Key.Backspace);
        Assert.Equal(_root, Screen.CurrentFolder);
        Assert.Equal("Alpha", Screen.HighlightedFolder);

        // From the list, Tab goes to Cancel, then Select; Enter presses it.
        _fx.Host.TapKey(Key.Tab);
        _fx.Host.TapKey(Key.Tab);
        _fx.Host.TapKey(Key.Enter);
        _fx.Host.Step();
        Assert.Equal(FolderAddress.FromPath(_root), _answers.Single().Address);
    }

    [Fact]
    public void Long_list_scrolls_with_the_wheel_and_page_keys()
    {
        var many = _fx.NewFolder("many");
        for (var i = 0; i < 40; i++)
        {
            Directory.CreateDirectory(Path.Combine(many, $"f{i:D2}"));
        }
        Open();
        Assert.True(Screen.Navigate(many));

        var wheel = new FrameInput { Pointer = (180, 300), Wheel = -2 };
        _fx.Runtime.RunFrame(1.0 / 60, wheel);
        _fx.Host.ClickAt(180, FirstRowY);
        // Two notches of three rows each: the top row is now f06.
        Assert.Equal(Path.Combine(many, "f06"), Screen.CurrentFolder);

        Assert.True(Screen.GoUp());
        Assert.Equal("f06", Screen.HighlightedFolder);
        _fx.Host.TapKey(Key.Home);
        _fx.Host.TapKey(Key.PageDown);
        _fx.Host.TapKey(Key.PageDown);
        Assert.Equal("f18", Screen.HighlightedFolder);
        _fx.Host.TapKey(Key.End);
        Assert.Equal("f39", Screen.HighlightedFolder);
        _fx.Host.TapKey(Key.PageUp);
        Assert.Equal("f30", Screen.HighlightedFolder);
    }

    [Fact]
    public void Quick_places_and_up_button_navigate()
    {
        Open();
        Assert.True(Screen.Navigate(Path.Combine(_root, "Alpha", "inner")));
        _fx.Host.ClickAt(8 + 30, 66 + 22); // Up
        Assert.Equal(Path.Combine(_root, "Alpha"), Screen.CurrentFolder);

        var home = FolderPickerLayoutProbe.PlaceCentre(0);
        _fx.Host.ClickAt(home.X, home.Y);
        Assert.Equal(_fx.Dir, Screen.CurrentFolder);
        var storage = FolderPickerLayoutProbe.PlaceCentre(2);
        _fx.Host.ClickAt(storage.X, storage.Y);
        Assert.Equal(_root, Screen.CurrentFolder);
    }

    [Fact]
    public void Folder_that_vanished_leaves_the_picker_where_it_was_with_a_note()
    {
        Open();
        Directory.Delete(Path.Combine(_root, "gamma"));
        _fx.Host.TapKey(Key.End);
        _fx.Host.TapKey(Key.Enter);

        Assert.Equal(_root, Screen.CurrentFolder);
        Assert.NotNull(Screen.Message);
        Assert.False(Screen.Navigate(Path.Combine(_root, "nowhere")));
        Assert.False(SelectFolder(Path.Combine(_root, "nowhere")));
        _fx.Host.Step();
        Assert.Empty(_answers);
        Assert.True(_picker.IsShown);
    }

    [Fact]
    public void Unreadable_folder_shows_a_message_instead_of_a_list()
    {
        if (OperatingSystem.IsWindows())
        {
            Assert.Skip("Unix file modes");
            return;
        }
        Assert.SkipUnless(_fx.FolderModesApply(), "folder modes do not stop this process (running as root?)");
        var locked = Path.Combine(_root, "beta");
        File.SetUnixFileMode(locked, UnixFileMode.UserExecute);
        Open();

        Assert.True(Screen.Navigate(locked));
        Assert.Empty(Screen.Folders);
        Assert.Contains("can't be read", Screen.Message);
        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);
        Assert.Contains(renderer.Strings, s => s.Contains("can't be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Draws_title_buttons_and_a_long_path_cut_from_the_left()
    {
        var deep = Path.Combine(_root, new string('d', 40), new string('e', 40), "last folder");
        Directory.CreateDirectory(deep);
        Open();
        Screen.Navigate(deep);
        var renderer = new RecordingRenderer();
        _fx.Runtime.Draw(renderer);

        Assert.Contains("Choose a folder", renderer.Strings);
        foreach (var label in new[] { "Up", "Home", "Downloads", "Storage", "Select", "Cancel", "No folders here." })
        {
            Assert.Contains(label, renderer.Strings);
        }
        var path = Assert.Single(renderer.Texts, t => t.Text.EndsWith("last folder", StringComparison.Ordinal));
        Assert.StartsWith("...", path.Text);
        Assert.True(renderer.MeasureText(path.Text, path.Size).Width <= 336);
    }

    [Fact]
    public void Helpers_do_nothing_while_the_picker_is_hidden()
    {
        Assert.False(Screen.Navigate(_root));
        Assert.False(SelectFolder(_root));
        Screen.Cancel();
        _fx.Host.Step();
        Assert.Empty(_answers);
    }

    [Fact]
    public void Picked_address_with_awkward_characters_leads_create_to_the_same_folder()
    {
        var odd = _fx.NewFolder(Path.Combine("storage", "50% off #2 ü"));
        Open();
        SelectFolder(odd);
        _fx.Host.Step();

        var (address, name, _) = _answers.Single();
        Assert.Equal("50% off #2 ü", name);
        var created = _picker.CreateFile(address, "mod.holmpack");
        Assert.Equal(Path.Combine(odd, "mod.holmpack"), created);
    }

    private static FrameInput EscapeInput()
    {
        var input = new FrameInput();
        input.Press(Key.Escape);
        return input;
    }
}
