using Engine.IO;

namespace Services.Files;

/// <summary>
/// Where the picker is: the current folder, held open so that what is listed and entered is that
/// folder whatever is put at its path later, its sub-folders, the highlighted row and the scroll offset.
/// </summary>
internal sealed class FolderBrowser : IDisposable
{
    /// <summary>Why a folder whose name's bytes are not UTF-8 is not opened: the text shown could name another folder.</summary>
    public const string NameNotText = "That folder's name is not valid text, so it can't be opened here.";

    private FolderHandle? _held;

    public string Current { get; private set; } = Path.GetPathRoot(Path.GetTempPath()) ?? "/";

    /// <summary>The current folder as it was when shown, by device and inode; null before one is shown.</summary>
    public FileIdentity? Shown => _held?.Identity;

    /// <summary>Where the current folder really is when a link led there, else null.</summary>
    public string? LeadsTo { get; private set; }

    public IReadOnlyList<FolderChild> Folders { get; private set; } = [];

    /// <summary>Why the current folder shows no list, when it cannot be read.</summary>
    public string? Problem { get; private set; }

    /// <summary>A passing note about the last step that failed (a folder that vanished); cleared by the next step.</summary>
    public string? Notice { get; private set; }

    /// <summary>Index into <see cref="Folders"/>, or -1 when the list is empty.</summary>
    public int Highlight { get; private set; } = -1;

    /// <summary>How far the list is scrolled, in canvas units.</summary>
    public float Scroll { get; private set; }

    public string? Parent => Directory.GetParent(Current)?.FullName;

    /// <summary>Goes into a folder by its path. A folder that is gone or cannot be named leaves the browser where it was.</summary>
    public bool Enter(string path, string? highlightName = null)
    {
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException)
        {
            Notice = "That folder can't be opened.";
            return false;
        }
        return Hold(() => FolderHandle.Open(full), full, highlightName);
    }

    public bool Up() => Parent is { } parent && Enter(parent, FolderAddress.DisplayName(Current));

    /// <summary>Goes into the highlighted folder, by its name in the folder held, so it is the one that was listed.</summary>
    public bool EnterHighlighted()
    {
        if (Highlight < 0 || _held is not { } held)
        {
            return false;
        }
        var child = Folders[Highlight];
        if (!child.IsText)
        {
            Notice = NameNotText;
            return false;
        }
        return Hold(() => held.OpenChild(child.Name, child.IsLink), Path.Combine(Current, child.Name), null);
    }

    public void SetHighlight(int index, float viewHeight, float rowHeight)
    {
        if (Folders.Count == 0)
        {
            Highlight = -1;
            return;
        }
        Highlight = Math.Clamp(index, 0, Folders.Count - 1);
        // Keep the highlighted row in view.
        var top = Highlight * rowHeight;
        if (top < Scroll)
        {
            Scroll = top;
        }
        else if (top + rowHeight > Scroll + viewHeight)
        {
            Scroll = top + rowHeight - viewHeight;
        }
    }

    public void ScrollBy(float delta, float viewHeight, float rowHeight)
    {
        var max = Math.Max(0, (Folders.Count * rowHeight) - viewHeight);
        Scroll = Math.Clamp(Scroll + delta, 0, max);
    }

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }

    private bool Hold(Func<FolderHandle> open, string path, string? highlightName)
    {
        FolderHandle held;
        try
        {
            held = open();
        }
        catch (DirectoryNotFoundException)
        {
            Notice = "That folder is no longer there.";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Notice = "That folder can't be opened.";
            return false;
        }
        var (folders, problem) = FolderListing.Read(held);
        _held?.Dispose();
        _held = held;
        Current = path;
        var real = Path.TrimEndingDirectorySeparator(held.WhereItIs());
        LeadsTo = string.Equals(real, path, StringComparison.Ordinal) ? null : real;
        Folders = folders;
        Problem = problem;
        Notice = null;
        Scroll = 0;
        var found = highlightName is null ? -1 : IndexOf(highlightName);
        Highlight = found >= 0 ? found : (folders.Count > 0 ? 0 : -1);
        return true;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < Folders.Count; i++)
        {
            if (Folders[i].IsText && string.Equals(Folders[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
