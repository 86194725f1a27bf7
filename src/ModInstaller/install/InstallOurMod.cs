using Device;
using Engine.IO;
using Engine.Java;
using Engine.Runtime;
using Engine.Web;
using Services.Files;

namespace ModInstaller.Install;

/// <summary>
/// The install button: copies the packaged mod file out of the app, into the shared Download folder
/// (API level 28 and lower) or into a folder the user picks (29 and higher), and reports with a toast.
/// Both routes go through a staging copy in the app's data folder, which the copy the user gets is
/// made from: a hard link to it where the two share a file system.
/// </summary>
public sealed class InstallOurMod : Component
{
    /// <summary>First API level on which the user picks the folder.</summary>
    public const int PickerApiLevel = 29;

    /// <summary>The two routes by API level, in the words of the app's --api-level help.</summary>
    public static string RoutesByApiLevel => $"{PickerApiLevel - 1} and lower: Download folder; {PickerApiLevel} and higher: folder picker";

    /// <summary>The packaged mod file's name with its extension; set in scene data.</summary>
    public string _CallMod = null!;

    public void loadButton()
    {
        if (AndroidVersion.SdkInt() >= PickerApiLevel)
        {
            Runtime.Registry.Get<FolderPicker>().OpenFolderPicker(CurrentActivity(), OnFolderPicked);
            return;
        }
        using var staging = StageModFile();
        // Never over a file of that name: a taken name ends the press with an error and no toast.
        var target = GetDownloadFolder() + _CallMod;
        BulkCopy.Copy(staging.WrittenFile!, [target], Runtime.Copies);
        ShowToast("Load to:" + target);
    }

    /// <summary>The shared Download folder of the storage holding the app's data folder, ending in "/".</summary>
    public static string GetDownloadFolder()
    {
        var runtime = EngineRuntime.Current
            ?? throw new InvalidOperationException("The Download folder is only known inside a running app's frame.");
        return DownloadFolderRule.FromDataFolder(runtime.App.DataPath);
    }

    private void OnFolderPicked(string rawUri, string name)
    {
        // Staged before the check on purpose: a cancelled pick still leaves the staging file (pinned by a test).
        using var staging = StageModFile();
        if (string.IsNullOrEmpty(rawUri))
        {
            return;
        }
        var picker = Runtime.Registry.Get<FolderPicker>();
        var path = picker.CreateFile(rawUri, _CallMod);
        PickedDestination.EnsureInside(rawUri, path);
        picker.CopyFile(staging.WrittenFile!, path);
        ShowToast("Successfully loaded");
    }

    /// <summary>
    /// Reads the packaged mod file into the staging path, blocking this frame until the read is over.
    /// A failed read throws and leaves any earlier staging file as it was, so nothing empty or partial
    /// is ever copied on and announced. The request comes back holding the staging file it wrote, so
    /// the copy is of this press's file even if another window on the same phone stages meanwhile.
    /// </summary>
    private WebRequest StageModFile()
    {
        var staging = Runtime.App.DataPath + "/" + _CallMod;
        var assetAddress = Path.Combine(Runtime.App.AssetsPath, _CallMod);
        var request = Runtime.Web.GetToFile(assetAddress, staging, holdFile: true);
        try
        {
            WaitUntilStaged(request, staging, assetAddress);
            return request;
        }
        catch
        {
            request.Dispose();
            throw;
        }
    }

    private void WaitUntilStaged(WebRequest request, string staging, string assetAddress)
    {
        var operation = request.Send();
        var spin = default(SpinWait);
        while (!operation.IsDone)
        {
            spin.SpinOnce();
        }
        if (request.Result == WebResult.DataProcessingError)
        {
            // The asset was read; it is the staging file that could not be written.
            throw new IOException($"The packaged mod file '{_CallMod}' could not be written to the staging file {staging} ({request.Result}): {request.Error}");
        }
        if (request.Result != WebResult.Success)
        {
            throw new IOException($"The packaged mod file '{_CallMod}' could not be read from {assetAddress} ({request.Result}): {request.Error}");
        }
    }

    /// <summary>Shows a short Android toast; the toast itself is made on the UI thread.</summary>
    internal void ShowToast(string message)
    {
        var task = new ToastTask { message = message };
        task.activity = CurrentActivity();
        if (task.activity is null)
        {
            return;
        }
        task.toastClass = new JavaClass(AndroidClasses.Toast);
        task.activity.Call(AndroidClasses.RunOnUiThreadMethod, new ToastRunnable(task));
    }

    /// <summary>The player's running activity, or null on a phone without one.</summary>
    private static JavaObject? CurrentActivity() =>
        new JavaClass(AndroidClasses.Player).GetStatic<JavaObject?>(AndroidClasses.CurrentActivityField);
}
