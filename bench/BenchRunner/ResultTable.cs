using System.Runtime.InteropServices;
using System.Text;

namespace BenchRunner;

/// <summary>The run's table, as Markdown: printed, written to bench/results/latest.md and, after a full run, to bench/LATEST.md.</summary>
public static class ResultTable
{
    public static string Render(BenchContext ctx, DateTime startedUtc, TimeSpan took)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Benchmark results");
        sb.AppendLine();
        sb.AppendLine($"- date: {startedUtc:yyyy-MM-dd HH:mm} UTC ({(ctx.Quick ? "quick pass: proves the benchmarks run, numbers are rough" : "full run")}, took {took.TotalMinutes:F1} min)");
        sb.AppendLine($"- commit measured: {ctx.Tree}");
        sb.AppendLine($"- machine: {CpuModel()}, {Environment.ProcessorCount} cores, {MemoryGiB()} GiB, {RuntimeInformation.OSDescription}; {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine("- ratio = ours / reference, both measured side by side in this run; the machine is shared, so absolute times move between runs and only ratios compare.");
        sb.AppendLine();
        sb.AppendLine("| figure | ours | reference | ratio | goal | met | notes | command |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        foreach (var r in ctx.Rows)
        {
            var met = r.Met switch { true => "yes", false => "**no**", null => "-" };
            sb.AppendLine($"| {Cell(r.Figure)} | {Cell(r.Ours)} | {Cell(r.Reference)} | {Cell(r.Ratio)} | {Cell(r.Goal)} | {met} | {Cell(r.Note ?? "")} | `{r.Command.Replace("`", "'", StringComparison.Ordinal).Replace("|", "\\|", StringComparison.Ordinal)}` |");
        }
        return sb.ToString();
    }

    private static string Cell(string s) => s.Replace("|", "\\|", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);

    private static string CpuModel()
    {
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line is null ? "unknown CPU" : line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException)
        {
            return "unknown CPU";
        }
    }

    private static string MemoryGiB() =>
        (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
}
