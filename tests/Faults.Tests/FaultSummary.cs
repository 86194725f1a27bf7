using System.Text;

namespace Faults.Tests;

/// <summary>
/// Prints the tally once every test has run: on stdout and into fault-summary.txt beside
/// the test assembly, so a CI script can show it whatever the test runner keeps of the output.
/// </summary>
public sealed class FaultSummary : IDisposable
{
    public static string FilePath => Path.Combine(AppContext.BaseDirectory, "fault-summary.txt");

    public static string Text()
    {
        var lost = FaultTally.Lost;
        var text = new StringBuilder()
            .AppendLine("Fault suite summary")
            .AppendLine($"  cases tried:     {FaultTally.Cases}")
            .AppendLine($"  faults injected: {FaultTally.Faults}")
            .AppendLine($"  files checked:   {FaultTally.Files}")
            .AppendLine($"  lost or misreported: {(lost.Count == 0 ? "nothing" : lost.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        foreach (var item in lost)
        {
            text.AppendLine($"    - {item}");
        }
        return text.ToString();
    }

    public void Dispose()
    {
        var text = Text();
        Console.Out.Write(text);
        Console.Out.Flush();
        try
        {
            File.WriteAllText(FilePath, text);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
