namespace ModInstaller.Config;

/// <summary>
/// Constants compiled into the app. Their values come from the project file's properties of the
/// same names (see the README for overriding them at build time); the generated half holds them.
/// </summary>
public static partial class BuildSettings
{
}
