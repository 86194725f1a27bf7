namespace Services.Files;

/// <summary>Where the picker is: the current folder, its sub-folders, the highlighted row and the scroll offset.</summary>
internal sealed class FolderBrowser
{
    public string Current { get; private set; } = Path.GetPathRoot(Path.GetTempPath()) ?? "/";

    public IReadOnlyList<string> Folders { get; private set; } = [];

    /// <summary>Why the current folder shows no list, when it cannot be read.</summary>
    public string? Problem { get; private set; }

    /// <summary>A passing note about the last step that failed (a folder that vanished); cleared by the next step.</summary>
    public string? Notice { get; private set; }

    /// <summary>Index into <see cref="Folders"/>, or -1 when the list is empty.</summary>
    public int Highlight { get; private set; } = -1;

    /// <summary>How far the list is scrolled, in canvas units.</summary>
    public float Scroll { get; private set; }

    public string? Parent => Directory.GetParent(Current)?.FullName;

    /// <summary>Goes into a folder. A folder that is gone or cannot be named leaves the browser where it was.</summary>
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
        if (!Directory.Exists(full))
        {
            Notice = "That folder is no longer there.";
            return false;
        }
        var (names, problem) = FolderListing.Read(full);
        Current = full;
        Folders = names;
        Problem = problem;
        Notice = null;
        Scroll = 0;
        var found = highlightName is null ? -1 : IndexOf(highlightName);
        Highlight = found >= 0 ? found : (names.Count > 0 ? 0 : -1);
        return true;
    }

    public bool Up() => Parent is { } parent && Enter(parent, FolderAddress.DisplayName(Current));

    public bool EnterHighlighted() => Highlight >= 0 && Enter(Path.Combine(Current, Folders[Highlight]));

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

    private int IndexOf(string name)
    {
        for (var i = 0; i < Folders.Count; i++)
        {
            if (string.Equals(Folders[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
