namespace BenchRunner;

public static class WindowFigures
{
    public static void Startup(BenchContext ctx, string? publish) => Console.Error.WriteLine("  (not measured yet)");

    public static void Idle(BenchContext ctx, string? publish) => Console.Error.WriteLine("  (not measured yet)");
}
