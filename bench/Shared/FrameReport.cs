using System.Text.Json;

namespace Bench.Shared;

/// <summary>Frame times around the ad configuration's fetch, printed by AppFrames as one JSON line.</summary>
public sealed record FrameReport(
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
    /// <summary>A frame counts as late past this many budgets.</summary>
    public const double LateFactor = 1.5;

    public string ToJson() => JsonSerializer.Serialize(this);
}
