using System.Globalization;

namespace InstallBench;

/// <summary>This process's resident memory from /proc/self/status, and a reset of its peak.</summary>
public static class Memory
{
    /// <summary>Resident set size now, in bytes.</summary>
    public static long Resident() => Field("VmRSS:");

    /// <summary>Peak resident set size since the start or the last <see cref="ResetPeak"/>, in bytes.</summary>
    public static long Peak() => Field("VmHWM:");

    /// <summary>Sets the peak back to the current size, so a later peak belongs to what ran since (Linux 4.0 on).</summary>
    public static bool ResetPeak()
    {
        try
        {
            File.WriteAllText("/proc/self/clear_refs", "5");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static long Field(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var kb = line[name.Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        throw new InvalidDataException($"/proc/self/status has no {name}");
    }
}
