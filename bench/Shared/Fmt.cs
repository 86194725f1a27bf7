using System.Globalization;

namespace Bench.Shared;

/// <summary>Number formats of the table, the same in every program.</summary>
public static class Fmt
{
    public static string Num(double value, int digits = 2) => value.ToString("F" + digits, CultureInfo.InvariantCulture);

    public static string Ratio(double value) => value.ToString("F2", CultureInfo.InvariantCulture);

    public static string Ms(double ms) => ms < 10 ? $"{Num(ms, 3)} ms" : $"{Num(ms, 1)} ms";

    public static string MiB(double bytes) => $"{Num(bytes / (1024.0 * 1024.0), 1)} MiB";
}
