using System.Diagnostics;
using Engine.Diagnostics;
using Engine.IO.Native;

namespace Engine.Platform;

/// <summary>
/// Opens addresses with xdg-open, open or the shell's open verb. The address is passed as one
/// argument and never through a shell, so nothing in it can change what runs.
/// </summary>
public sealed class SystemAddressOpener(EngineLog log, string? program = null) : IAddressOpener
{
    public void Open(string address)
    {
        var opener = program ?? HostSystem.AddressOpener;
        ProcessStartInfo psi;
        if (opener is null)
        {
            psi = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(address);
        }
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                log.Error($"Could not open \"{address}\": {opener ?? "the shell"} did not start.");
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open \"{address}\": {ex.Message}");
        }
    }
}
