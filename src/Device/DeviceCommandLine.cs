using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.IO.Native;

namespace Device;

/// <summary>
/// The emulated phone's command line: --api-level, --storage, --no-activity and --help. The app adds
/// its own options with <see cref="Add"/> and reads them from the result.
/// </summary>
public sealed class DeviceCommandLine
{
    public const int UsageErrorExitCode = 2;

    private readonly string _packageId;

    /// <param name="apiLevelNote">What the app does differently by API level, for the help of --api-level; the device itself knows nothing of it.</param>
    /// <param name="programName">The name the help and the error messages give the program: as it was started (<see cref="ProgramName.AsStarted"/>); by default the executable's.</param>
    public DeviceCommandLine(string packageId, string description = "Runs the app on an emulated Android phone.", string? apiLevelNote = null, string? programName = null)
    {
        _packageId = packageId;
        var defaultRoot = DeviceProfile.DefaultRoot(packageId);
        ApiLevel = new Option<int>("--api-level")
        {
            Description = $"Android API level of the device, {DeviceProfile.MinApiLevel} to {DeviceProfile.MaxApiLevel}" + (apiLevelNote is null ? "" : $" ({apiLevelNote})"),
            HelpName = "N",
            DefaultValueFactory = _ => DeviceProfile.CurrentApiLevel,
            CustomParser = ParseApiLevel,
        };
        Storage = new Option<string?>("--storage")
        {
            Description = $"The device's storage root folder [default: {HomeAsTilde(defaultRoot)}]",
            HelpName = "DIR",
        };
        Storage.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--storage needs a folder path, got an empty one.");
            }
        });
        NoActivity = new Option<bool>("--no-activity")
        {
            Description = "Start without a running activity (toasts are dropped)",
        };
        // A root command named as the program was started, with the help and version a root command carries.
        Command = new Command(programName ?? RootCommand.ExecutableName, description) { ApiLevel, Storage, NoActivity, new HelpOption(), new VersionOption() };
        // For the packages: the manual page, made from this option table.
        Command.Options.Add(new Option<bool>("--man-page") { Description = "Write the manual page (roff) to stdout", Hidden = true, Action = new ManPageAction() });
    }

    public Command Command { get; }

    public Option<int> ApiLevel { get; }

    public Option<string?> Storage { get; }

    public Option<bool> NoActivity { get; }

    public DeviceCommandLine Add(Option option)
    {
        Command.Options.Add(option);
        return this;
    }

    public static DeviceCommandLineResult Parse(string[] args, string packageId, TextWriter stdout, TextWriter stderr, params Option[] extraOptions)
    {
        var line = new DeviceCommandLine(packageId);
        foreach (var option in extraOptions)
        {
            line.Add(option);
        }
        return line.Parse(args, stdout, stderr);
    }

    /// <summary>Help goes to <paramref name="stdout"/>; usage errors go to <paramref name="stderr"/>.</summary>
    public DeviceCommandLineResult Parse(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = Command.Parse(args);
        var invocation = new InvocationConfiguration { Output = stdout, Error = stderr };
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action is not null))
        {
            // Help (or version): print and leave.
            return new DeviceCommandLineResult(result, null, result.Invoke(invocation));
        }
        if (result.Errors.Count > 0)
        {
            return UsageError(result, stderr, result.Errors.Select(e => e.Message));
        }
        try
        {
            var profile = new DeviceProfile(
                result.GetValue(ApiLevel),
                result.GetValue(Storage) ?? DeviceProfile.DefaultRoot(_packageId),
                hasActivity: !result.GetValue(NoActivity),
                _packageId);
            return new DeviceCommandLineResult(result, profile, null);
        }
        catch (ArgumentException ex)
        {
            var message = ex.ParamName is null ? ex.Message : ex.Message.Replace($" (Parameter '{ex.ParamName}')", "", StringComparison.Ordinal);
            return UsageError(result, stderr, [message]);
        }
    }

    private DeviceCommandLineResult UsageError(ParseResult result, TextWriter stderr, IEnumerable<string> messages)
    {
        foreach (var message in messages)
        {
            stderr.WriteLine($"error: {message}");
        }
        stderr.WriteLine($"Try '{Command.Name} --help' for the options.");
        return new DeviceCommandLineResult(result, null, UsageErrorExitCode);
    }

    /// <summary>A folder under the user's home written from "~", as a shell user reads it and as the manual page says it for everyone.</summary>
    private static string HomeAsTilde(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var prefix = home.TrimEnd('/');
        if (!HostSystem.WritesHomeAsTilde || home.Length < 2 || !folder.StartsWith(prefix + "/", StringComparison.Ordinal))
        {
            return folder;
        }
        return "~" + folder[prefix.Length..];
    }

    private static int ParseApiLevel(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || level < DeviceProfile.MinApiLevel || level > DeviceProfile.MaxApiLevel)
        {
            result.AddError($"--api-level must be a whole number from {DeviceProfile.MinApiLevel} to {DeviceProfile.MaxApiLevel}, got '{text}'.");
            return 0;
        }
        return level;
    }
}
