namespace BenchRunner;

/// <summary>The JSON line InstallBench prints for one install.</summary>
public sealed record InstallReportLine(
    bool Ok,
    double InstallMs,
    long IdleRssBytes,
    long PeakRssBytes,
    bool PeakWasReset,
    string AssetPath,
    string StagingPath,
    string DestinationPath,
    string? Error);
