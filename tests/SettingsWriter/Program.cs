using Engine.Diagnostics;
using Engine.Settings;

// Child process for the settings kill test: counts "n" up from its stored value, one write per step,
// and prints each value only after the store has acknowledged it. Runs until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter <settings file>");
    return 64;
}

var log = new EngineLog(filePath: null, echoToStderr: false);
var store = new SettingsStore(args[0], log);
if (log.Entries.Any(e => e.Level != LogLevel.Info))
{
    Console.Out.WriteLine($"LOG {log.Entries.First(e => e.Level != LogLevel.Info)}");
    return 2;
}

var logged = log.Entries.Count;
for (var n = store.GetInt("n") + 1; ; n++)
{
    store.SetInt("n", n);
    if (log.Entries.Count != logged)
    {
        Console.Out.WriteLine($"LOG {log.Entries[^1]}");
        return 3;
    }
    Console.Out.WriteLine(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
