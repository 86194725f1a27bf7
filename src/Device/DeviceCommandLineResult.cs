using System.CommandLine;

namespace Device;

/// <summary>Either a device to start, or an exit code: 0 after help, 2 after a usage error.</summary>
public sealed class DeviceCommandLineResult
{
    internal DeviceCommandLineResult(ParseResult parseResult, DeviceProfile? profile, int? exitCode)
    {
        ParseResult = parseResult;
        Profile = profile;
        ExitCode = exitCode;
    }

    /// <summary>The device to start; null when the program should exit with <see cref="ExitCode"/>.</summary>
    public DeviceProfile? Profile { get; }

    /// <summary>Null when the program should run.</summary>
    public int? ExitCode { get; }

    public bool ShouldRun => Profile is not null;

    /// <summary>The whole parse, for the app's own options.</summary>
    public ParseResult ParseResult { get; }

    public T? GetValue<T>(Option<T> option) => ParseResult.GetValue(option);
}
