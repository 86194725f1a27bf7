using Faults.Tests.App;

namespace Faults.Tests.Safety;

/// <summary>
/// The real app starting on a device whose log path holds what another process planted there: a
/// FIFO does not hang the start, a symlink is not written through, and the app reaches its main
/// screen with one warning about the log.
/// </summary>
public sealed class PlantedLogFileTests
{
    [Theory]
    [InlineData("fifo")]
    [InlineData("symlink")]
    public async Task The_app_starts_and_writes_nothing_through_what_stands_at_its_log_path(string planted)
    {
        using var folder = new TempFolder("faults-log-");
        var elsewhere = folder.Write("elsewhere.txt", "precious\n"u8.ToArray());
        void Plant(Device.DeviceProfile profile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(profile.LogPath)!);
            SpecialFiles.Put(profile.LogPath, planted == "symlink" ? elsewhere : "fifo");
        }

        // Started on a thread of its own, so a start that blocks fails the test instead of hanging the run.
        using var app = await Task.Run(() => new FaultApp(folder: folder, beforeStart: Plant).StartOnMainScreen(), TestContext.Current.CancellationToken)
            .WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        FaultTally.Case();
        FaultTally.Fault();
        FaultTally.FileChecked();

        Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        Assert.Single(app.Warnings, w => w.Message.StartsWith($"Log file '{app.Profile.LogPath}' is not used: ", StringComparison.Ordinal));
        Assert.Empty(app.Errors);
    }
}
