using System.Diagnostics;
using System.Reflection;

namespace Bench.Shared;

/// <summary>Refuses to measure code built without optimisation (a Debug build slipped in by a project reference).</summary>
public static class BuildCheck
{
    /// <returns>An error naming the first assembly built for debugging, or null when all are optimised.</returns>
    public static string? Unoptimised(params Assembly[] assemblies)
    {
        foreach (var a in assemblies)
        {
            if (a.GetCustomAttribute<DebuggableAttribute>() is { IsJITOptimizerDisabled: true })
            {
                return $"{a.GetName().Name} is a Debug build ({a.Location}); build the benchmarks with bench/run or in Release.";
            }
        }
        return null;
    }
}
