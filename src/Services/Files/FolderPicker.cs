using Engine.IO;
using Engine.Runtime;

namespace Services.Files;

/// <summary>
/// The simulated storage folder picker, with the create and copy operations that write into a picked
/// folder. Each open gets exactly one answer, on the main thread in a later step of the frame loop:
/// (the folder's file:// address ending in "/", its name) when picked, ("", "") when cancelled. What
/// the user sees and presses is its <see cref="Overlay"/>.
/// </summary>
public sealed class FolderPicker
{
    private readonly EngineRuntime _runtime;
    private readonly PickedFolderFiles _files;
    private readonly string _home;
    private Action<string, string>? _receiver;

    public FolderPicker(EngineRuntime runtime, FolderPickerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Options = options ?? new FolderPickerOptions();
        _files = new PickedFolderFiles(runtime.Copies);
        _home = Options.HomeFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        Overlay = new FolderPickerOverlay(
            runtime.Ui,
            _home,
            Options.DownloadsFolder ?? DefaultDownloads(_home),
            Options.SharedStorageFolder,
            Answer);
    }

    public FolderPickerOptions Options { get; }

    /// <summary>The picker on screen: its folder list, places and buttons.</summary>
    public FolderPickerOverlay Overlay { get; }

    public bool IsShown => Overlay.IsShown;

    /// <summary>
    /// Shows the picker at the start folder. If it is already up, it stays where it is; the earlier
    /// receiver gets the cancel answer first and this one takes its place, so every open gets one answer.
    /// </summary>
    /// <param name="context">The caller's platform context; the simulation needs none.</param>
    public void OpenFolderPicker(object? context, Action<string, string> onPicked)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        _ = context;
        if (_receiver is { } earlier)
        {
            Deliver(earlier, "", "");
        }
        _receiver = onPicked;
        if (Overlay.IsShown)
        {
            return;
        }
        _runtime.Overlays.Add(Overlay);
        Overlay.Show(StartFolder(), Path.GetPathRoot(_home) ?? "/");
    }

    /// <summary>
    /// Reserves a file named <paramref name="fileName"/> in the folder; a taken name becomes
    /// "name (1).ext", "name (2).ext"... No file appears until <see cref="CopyFile(string, string)"/> puts a whole one
    /// there, and nothing is ever written outside that folder.
    /// </summary>
    /// <returns>The reserved file's full path, directly in the folder, for <see cref="CopyFile(string, string)"/>.</returns>
    /// <exception cref="ArgumentException">A name that is not a plain file name, or an address that is not a file:// address of an existing folder.</exception>
    /// <exception cref="UnauthorizedAccessException">The address is the one last picked, and the folder at its path is no longer the one the picker showed.</exception>
    public string CreateFile(string folderUri, string fileName) => _files.CreateFile(folderUri, fileName);

    /// <summary>
    /// Copies the whole source into a temp file beside the destination and links it under the
    /// destination's name, or the next free one if that was taken since the create; an existing file is
    /// never replaced. All of it happens in the folder the create found (and the picker showed), held
    /// open, never through a link standing under a name. On failure nothing is left in the folder;
    /// the error is rethrown.
    /// </summary>
    /// <returns>The path the copy stands under.</returns>
    public string CopyFile(string sourcePath, string destinationPath) => _files.CopyFile(sourcePath, destinationPath);

    /// <summary>
    /// Like <see cref="CopyFile(string, string)"/>, from a whole file of ours held open: on the same file
    /// system the destination is a hard link to it, elsewhere a copy of the bytes it holds.
    /// </summary>
    public string CopyFile(PendingFile source, string destinationPath) => _files.CopyFile(source, destinationPath);

    /// <param name="picked">The folder the user selected, or null when they cancelled.</param>
    private void Answer(string? picked)
    {
        _runtime.Overlays.Remove(Overlay);
        if (_receiver is not { } receiver)
        {
            return;
        }
        _receiver = null;
        if (picked is null)
        {
            Deliver(receiver, "", "");
        }
        else
        {
            var address = FolderAddress.FromPath(picked);
            if (Overlay.PickedIdentity is { } shown)
            {
                _files.Shown(address, shown);
            }
            Deliver(receiver, address, FolderAddress.DisplayName(picked));
        }
    }

    // Always through the queue, so an answer never runs inside the caller's own call or input step.
    // A receiver on a component is named with it, so a failing answer is logged with its object and scene.
    private void Deliver(Action<string, string> receiver, string address, string name) =>
        _runtime.MainThread.Post(() => receiver(address, name), "folder picker answer", receiver.Target as Component);

    private string StartFolder()
    {
        foreach (var candidate in new[] { Options.StartFolder, Options.SharedStorageFolder, _home })
        {
            if (!string.IsNullOrEmpty(candidate) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return Path.GetPathRoot(Path.GetFullPath(_home.Length > 0 ? _home : ".")) ?? "/";
    }

    private static string? DefaultDownloads(string home)
    {
        var path = Path.Combine(home, "Downloads");
        return Directory.Exists(path) ? path : null;
    }
}
