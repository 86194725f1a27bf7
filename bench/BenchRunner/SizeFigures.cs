using Bench.Shared;

namespace BenchRunner;

/// <summary>What the user downloads: the published app folder's size, against the bare window published the same way.</summary>
public static class SizeFigures
{
    private static readonly string[] DebuggingExtensions = [".pdb", ".dbg", ".debug"];

    // Loaded only by a debugger, a crash dump, tracing, or a GC chosen by configuration: never by the app.
    private static readonly string[] UnusedRuntimeFiles =
        ["createdump", "libmscordaccore.so", "libmscordbi.so", "libcoreclrtraceptprovider.so", "libclrgc.so", "libclrgcexp.so"];

    public static void Run(BenchContext ctx, string? publish)
    {
        const string figure = "published folder size (self-contained linux-x64)";
        var app = publish is null ? null : Path.Combine(publish, "app");
        if (app is null || !Directory.Exists(app))
        {
            if (!ctx.Quick)
            {
                ctx.Fail(figure, "- (reported)", "bench/run", "the app was not published");
            }
            return;
        }
        var bare = Path.Combine(publish!, "bare");
        var (appBytes, appFiles, appDebug) = Measure(app);
        var (bareBytes, _, _) = Directory.Exists(bare) ? Measure(bare) : (0L, 0, 0L);
        ctx.Add(new BenchRow(figure, Fmt.MiB(appBytes), bareBytes > 0 ? Fmt.MiB(bareBytes) + " (bare window)" : "-", bareBytes > 0 ? Fmt.Ratio((double)appBytes / bareBytes) : "-",
            "- (reported)", null, $"{appFiles} files, sizes summed; of them {Fmt.MiB(appDebug)} the app never loads (symbols, {string.Join(", ", UnusedRuntimeFiles)})"),
            $"dotnet publish src/ModInstaller/ModInstaller.csproj -c Release -r linux-x64 --self-contained -o {ctx.Show(app)}");
    }

    private static (long Bytes, int Files, long DebugBytes) Measure(string folder)
    {
        long bytes = 0;
        long debug = 0;
        var files = 0;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
        {
            if (file.LinkTarget is not null)
            {
                continue;
            }
            files++;
            bytes += file.Length;
            if (DebuggingExtensions.Contains(file.Extension, StringComparer.OrdinalIgnoreCase) || UnusedRuntimeFiles.Contains(file.Name, StringComparer.Ordinal))
            {
                debug += file.Length;
            }
        }
        return (bytes, files, debug);
    }
}
