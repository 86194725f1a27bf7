namespace ModInstaller;

/// <summary>The app made from its command line, or the exit code of a start that ended (its reason already written).</summary>
/// <param name="App">The app, its first scene loaded; null when the start ended.</param>
/// <param name="Switches">The hidden measurement options read from the command line.</param>
/// <param name="ExitCode">The process's exit code when <paramref name="App"/> is null.</param>
internal sealed record AppStart(AppHost? App, MeasurementSwitches Switches, int ExitCode);
