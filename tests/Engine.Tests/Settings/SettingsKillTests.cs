using SettingsWriter;

namespace Engine.Tests.Settings;

/// <summary>
/// Kills a process that writes settings as fast as it can, at random moments, and checks after each
/// kill that the file is whole and holds at least every change the store had acknowledged.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private const int Kills = 40;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_killed_writer_leaves_the_old_or_the_new_file()
    {
        var path = _folder.File("settings.json");
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var stored = 0;
        var killsAfterAnAck = 0;

        for (var round = 0; round < Kills; round++)
        {
            var outcome = KillRound.Run(path, stored, earlyKill: round % 4 == 0, random);
            Assert.True(outcome.Problem is null, $"seed {seed}, round {round}: {outcome.Problem}");
            killsAfterAnAck += outcome.Acks > 0 ? 1 : 0;
            stored = outcome.Value;
        }

        Assert.True(killsAfterAnAck >= Kills / 2, $"seed {seed}: only {killsAfterAnAck} kills came after a write");
    }
}
