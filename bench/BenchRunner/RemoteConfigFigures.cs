namespace BenchRunner;

public static class RemoteConfigFigures
{
    public static void Run(BenchContext ctx) => Console.Error.WriteLine("  (not measured yet)");
}
