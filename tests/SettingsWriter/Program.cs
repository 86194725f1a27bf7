using Engine.Diagnostics;
using Engine.Settings;

// Child process for the settings kill test: counts "n" up from its stored value, one frame per step.
// Each frame makes the changes an app frame makes (a value, another set and set back), then ends
// the frame as the runtime does (Flush), and only then prints the value: the store promises it is on
// disk by the end of the frame. Runs until it is killed.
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
    store.SetInt("open", 0);
    store.SetInt("open", 1);
    if (store.GetInt("n") != n)
    {
        Console.Out.WriteLine($"READ {store.GetInt("n")} in the frame that set {n}");
        return 4;
    }
    store.Flush();
    if (log.Entries.Count != logged)
    {
        Console.Out.WriteLine($"LOG {log.Entries[^1]}");
        return 3;
    }
    Console.Out.WriteLine(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
