using System.Text.Json;

namespace Bench.Shared;

/// <summary>One line of the results table, as the benchmark programs hand it to the runner (one JSON object a line).</summary>
public sealed record BenchRow(string Figure, string Ours, string Reference, string Ratio, string Goal, bool? Met, string? Note = null)
{
    /// <summary>Filled in by the runner: the command that produced the row.</summary>
    public string Command { get; init; } = "";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static BenchRow FromJson(string line) =>
        JsonSerializer.Deserialize<BenchRow>(line, Json) ?? throw new InvalidDataException("Empty result line.");

    /// <summary>Appends the row to a results file that the runner reads when the program ends.</summary>
    public void AppendTo(string path) => File.AppendAllText(path, ToJson() + Environment.NewLine);
}
