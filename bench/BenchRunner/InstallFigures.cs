namespace BenchRunner;

public static class InstallFigures
{
    public static void Run(BenchContext ctx) => Console.Error.WriteLine("  (not measured yet)");
}
