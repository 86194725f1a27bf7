namespace BenchRunner;

/// <summary>The JSON line AppFrames prints.</summary>
public sealed record FrameReportLine(
    bool Ok,
    double BudgetMs,
    int FetchFrames,
    double FetchWorstMs,
    int FetchOverBudget,
    int QuietFrames,
    double QuietWorstMs,
    int QuietOverBudget,
    string LateFrames,
    string? Error)
{
    public const double LateFactor = 1.5;
}
