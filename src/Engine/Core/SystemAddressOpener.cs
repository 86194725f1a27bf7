using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Opens addresses with xdg-open, open or the shell's open verb. The address is passed as one
/// argument and never through a shell, so nothing in it can change what runs.
/// </summary>
public sealed class SystemAddressOpener(EngineLog log, string? program = null) : IAddressOpener
{
    /// <summary>The opener program and the arguments before the address on each desktop.</summary>
    public static (string Program, string[] Arguments) OpenerFor(OSPlatform platform) => platform switch
    {
        OSPlatform.Windows => ("", []),
        OSPlatform.MacOS => ("open", []),
        _ => ("xdg-open", []),
    };

    public void Open(string address)
    {
        var platform = OperatingSystem.IsWindows() ? OSPlatform.Windows
            : OperatingSystem.IsMacOS() ? OSPlatform.MacOS : OSPlatform.Linux;
        var (opener, args) = OpenerFor(platform);
        opener = program ?? opener;
        // Windows has no opener program: the shell's open verb takes the address itself.
        var psi = opener.Length == 0
            ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo(opener) { UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (!psi.UseShellExecute)
        {
            psi.ArgumentList.Add(address);
        }
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                log.Error($"Could not open \"{address}\": {opener} did not start.");
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"Could not open \"{address}\": {ex.Message}");
        }
    }

    public enum OSPlatform
    {
        Linux,
        MacOS,
        Windows,
    }
}
