using System.Text.Json;

namespace Bench.Shared;

/// <summary>What one install run (InstallBench) prints as one JSON line on stdout, for the bench runner.</summary>
public sealed record InstallReport(
    bool Ok,
    double InstallMs,
    long IdleRssBytes,
    long PeakRssBytes,
    bool PeakWasReset,
    string AssetPath,
    string StagingPath,
    string DestinationPath,
    string? Error)
{
    public string ToJson() => JsonSerializer.Serialize(this);
}
