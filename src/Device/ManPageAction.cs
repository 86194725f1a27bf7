using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Device;

/// <summary>Writes the command's manual page to the output and ends with 0, as help does.</summary>
internal sealed class ManPageAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        var version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        parseResult.InvocationConfiguration.Output.Write(ManPage.Render(parseResult.RootCommandResult.Command, version));
        return 0;
    }
}
