using Device;
using Engine.Input;
using Engine.IO;
using Engine.Rendering;
using Engine.Ui;
using Services.Overlays;

namespace Services.Files;

/// <summary>
/// The folder picker on screen: the folder list, the quick places and the "Up", "Cancel" and
/// "Select" buttons. Keys: Up/Down move the highlight, Enter opens the highlighted folder (or presses
/// the focused button), Backspace goes up, Tab/Shift+Tab move the focus, PageUp/PageDown scroll,
/// Home/End jump, Escape cancels. A tap on "Select" or "Cancel" hands the answer to the picker.
/// </summary>
public sealed class FolderPickerOverlay : IOverlay
{
    private const int PlaceCount = 3;

    private readonly UiSystem _ui;
    private readonly Action<string?> _answer;
    private readonly FolderBrowser _browser = new();
    private readonly ClickTracker<object> _clicks = new();
    private readonly OverlayButton _up = new("Up", FolderPickerLayout.Up);
    private readonly OverlayButton _cancel = new("Cancel", FolderPickerLayout.Cancel) { Fill = new Rgba(0x4a, 0x50, 0x5c) };
    private readonly OverlayButton _select = new("Select", FolderPickerLayout.Select);
    private readonly List<(OverlayButton Button, string? Folder)> _places = [];
    private readonly FolderPickerView _view;

    // Tab order; null stands for the folder list.
    private readonly List<OverlayButton?> _focusOrder = [];
    private int _focus;

    /// <param name="answer">Gets the picked folder, or null when the user cancelled.</param>
    internal FolderPickerOverlay(UiSystem ui, string home, string? downloads, string? storage, Action<string?> answer)
    {
        _ui = ui;
        _answer = answer;
        AddPlace("Home", home);
        AddPlace("Downloads", downloads);
        AddPlace("Storage", storage);

        _focusOrder.Add(_up);
        _focusOrder.AddRange(_places.Select(p => p.Button));
        _focusOrder.Add(null);
        _focusOrder.Add(_cancel);
        _focusOrder.Add(_select);
        FocusList();

        _view = new FolderPickerView(_browser, _up, _cancel, _select, _places.Select(p => p.Button).ToList());
    }

    public bool IsShown { get; private set; }

    /// <summary>The folder on screen (or last on screen), without a trailing separator except for a root.</summary>
    public string CurrentFolder => _browser.Current;

    /// <summary>The names of the sub-folders listed for <see cref="CurrentFolder"/>, in the order shown.</summary>
    public IReadOnlyList<string> Folders => [.. _browser.Folders.Select(f => f.Name)];

    /// <summary>The sub-folders listed, with what marks them: a link, a name that is not valid text.</summary>
    public IReadOnlyList<FolderChild> FolderEntries => _browser.Folders;

    /// <summary>Where the folder on screen really is when a link led there, else null.</summary>
    public string? LeadsTo => _browser.LeadsTo;

    /// <summary>The highlighted folder's name, or null when the list is empty.</summary>
    public string? HighlightedFolder => _browser.Highlight >= 0 ? _browser.Folders[_browser.Highlight].Name : null;

    /// <summary>The folder last answered with, as it was when shown; null after a cancel or before any pick.</summary>
    internal FileIdentity? PickedIdentity { get; private set; }

    /// <summary>What the picker tells the user instead of a list or about a failed step, if anything.</summary>
    public string? Message => _browser.Notice ?? _browser.Problem;

    /// <summary>Like a tap on a folder row or a quick place: goes there if it exists. False when hidden or gone.</summary>
    public bool Navigate(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return IsShown && _browser.Enter(path);
    }

    /// <summary>Goes to the folder and taps "Select", as a person would; false (and no tap) when it cannot go there.</summary>
    public bool SelectFolder(string path)
    {
        if (!Navigate(path))
        {
            return false;
        }
        Select();
        return true;
    }

    /// <summary>Like a tap on "Up".</summary>
    public bool GoUp() => IsShown && _browser.Up();

    /// <summary>Like a tap on "Select": answers with the current folder.</summary>
    public void Select()
    {
        if (IsShown)
        {
            Close(_browser.Current);
        }
    }

    /// <summary>Like a tap on "Cancel".</summary>
    public void Cancel()
    {
        if (IsShown)
        {
            Close(null);
        }
    }

    /// <summary>Comes up at the start folder, or at <paramref name="fallback"/> when that cannot be entered.</summary>
    internal void Show(string startFolder, string fallback)
    {
        IsShown = true;
        _clicks.Reset();
        FocusList();
        if (!_browser.Enter(startFolder))
        {
            _browser.Enter(fallback);
        }
    }

    public void HandleInput(FrameInput input, double time)
    {
        if (input.TakeKey(PhoneKeys.Back))
        {
            Cancel();
            return;
        }
        var clicks = 0;
        _clicks.Track(input, p => IsShown ? _view.HitTest(p.X, p.Y) : null, target =>
        {
            clicks++;
            Click(target);
        });
        if (clicks == 0 && input.Wheel != 0 && input.Pointer is { } p && FolderPickerLayout.List.Contains(p.X, p.Y))
        {
            _browser.ScrollBy(-input.Wheel * FolderPickerLayout.RowHeight * 3, FolderPickerLayout.List.Height, FolderPickerLayout.RowHeight);
        }
        if (IsShown)
        {
            HandleKeys(input);
        }
    }

    public void Draw(IRenderer renderer, double time)
    {
        UpdateEnabled();
        _view.Draw(renderer, _ui.Theme, _focusOrder[_focus], _clicks.Pressed);
    }

    private void Close(string? picked)
    {
        IsShown = false;
        _clicks.Reset();
        PickedIdentity = picked is null ? null : _browser.Shown;
        // Let go of the folder, so nothing is kept from renaming it while the picker is away (Windows).
        _browser.Dispose();
        _answer(picked);
    }

    private void Click(object target)
    {
        switch (target)
        {
            case FolderRow row when row.Index < _browser.Folders.Count:
                FocusList();
                _browser.SetHighlight(row.Index, FolderPickerLayout.List.Height, FolderPickerLayout.RowHeight);
                _browser.EnterHighlighted();
                break;
            case OverlayButton button:
                Press(button);
                break;
        }
    }

    private void Press(OverlayButton button)
    {
        UpdateEnabled();
        if (!button.Enabled)
        {
            return;
        }
        if (button == _up)
        {
            GoUp();
        }
        else if (button == _cancel)
        {
            Cancel();
        }
        else if (button == _select)
        {
            Select();
        }
        else if (_places.FirstOrDefault(p => p.Button == button).Folder is { } folder)
        {
            Navigate(folder);
        }
    }

    private void HandleKeys(FrameInput input)
    {
        var view = FolderPickerLayout.List.Height;
        var row = FolderPickerLayout.RowHeight;
        var page = Math.Max(1, (int)(view / row) - 1);
        if (FocusCycle.TakeStep(input) is not 0 and var step)
        {
            UpdateEnabled();
            _focus = FocusCycle.Next(_focusOrder, _focus, step, b => b is not { Enabled: false });
        }
        if (input.TakeKey(Key.Up))
        {
            FocusList();
            _browser.SetHighlight(_browser.Highlight - 1, view, row);
        }
        if (input.TakeKey(Key.Down))
        {
            FocusList();
            _browser.SetHighlight(_browser.Highlight + 1, view, row);
        }
        if (input.TakeKey(Key.PageUp))
        {
            _browser.SetHighlight(_browser.Highlight - page, view, row);
        }
        if (input.TakeKey(Key.PageDown))
        {
            _browser.SetHighlight(_browser.Highlight + page, view, row);
        }
        if (input.TakeKey(Key.Home))
        {
            _browser.SetHighlight(0, view, row);
        }
        if (input.TakeKey(Key.End))
        {
            _browser.SetHighlight(_browser.Folders.Count - 1, view, row);
        }
        if (input.TakeKey(Key.Backspace))
        {
            _browser.Up();
        }
        if (FocusCycle.TakePress(input))
        {
            if (_focusOrder[_focus] is { } button)
            {
                Press(button);
            }
            else
            {
                _browser.EnterHighlighted();
            }
        }
    }

    private void FocusList() => _focus = _focusOrder.IndexOf(null);

    private void UpdateEnabled()
    {
        _up.Enabled = _browser.Parent is not null;
        foreach (var (button, folder) in _places)
        {
            button.Enabled = folder is not null && Directory.Exists(folder);
        }
    }

    private void AddPlace(string label, string? folder) =>
        _places.Add((new OverlayButton(label, FolderPickerLayout.Place(_places.Count, PlaceCount)) { LabelSize = 13 }, folder));
}
