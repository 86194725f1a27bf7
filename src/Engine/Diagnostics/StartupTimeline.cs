using System.Diagnostics;
using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// Named moments of one start-up, taken on the monotonic clock that other processes on the machine
/// read too, so a benchmark can place them against its own start of the process. Taking a mark is one
/// clock read into a fixed array (no generic code to compile); nothing is written unless asked.
/// Marks may be taken on the start-up thread and the main thread at once; they are written out once
/// both are done.
/// </summary>
public sealed class StartupTimeline
{
    private const int Capacity = 24;

    private readonly string[] _names = new string[Capacity];
    private readonly long[] _timestamps = new long[Capacity];
    private int _count;

    /// <summary>Wall milliseconds since the process started, as the first-frame reports give them.</summary>
    public static double MillisecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Starts the timeline with a first mark.</summary>
    public StartupTimeline(string first = "main") => Mark(first);

    /// <summary>Marks past the capacity are not kept.</summary>
    public void Mark(string name)
    {
        var timestamp = Stopwatch.GetTimestamp();
        var slot = Interlocked.Increment(ref _count) - 1;
        if (slot < Capacity)
        {
            _timestamps[slot] = timestamp;
            _names[slot] = name;
        }
    }

    /// <summary>One "startup-mark NAME NANOSECONDS" line per mark, in nanoseconds of the monotonic clock.</summary>
    public void WriteTo(TextWriter writer)
    {
        var count = Math.Min(Volatile.Read(ref _count), Capacity);
        for (var i = 0; i < count; i++)
        {
            WriteMark(writer, _names[i], _timestamps[i]);
        }
    }

    /// <summary>One mark taken after the timeline was written, in the same form.</summary>
    /// <param name="timestamp">A <see cref="Stopwatch.GetTimestamp"/> reading.</param>
    public static void WriteMark(TextWriter writer, string name, long timestamp)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var ns = (long)(timestamp * (1e9 / Stopwatch.Frequency));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-mark {name} {ns}"));
    }
}
