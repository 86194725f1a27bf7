/*
 * Scans the C# sources under the parent of the engine's source folder for platform checks and
 * native imports, and fails with a list of those outside the allowed folders. One regex does the
 * finding, and the theory pins down what it matches and what it leaves alone. The scan reads plain
 * text, so a match inside a comment or a string counts too.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests.Layers;

/// <summary>Which system the code runs on is asked in two folders only: the engine's native calls and the window's X11 calls.</summary>
public partial class PlatformCodeTests
{
    /// <summary>
    /// Relative to the parent of the engine's source folder, hence the leading Engine part.
    /// </summary>
    private static readonly string[] PlatformFolders = [Path.Combine("Engine", "IO", "Native"), Path.Combine("Engine", "Window", "X11")];

    [Fact]
    public void No_source_outside_the_platform_folders_asks_for_the_system_or_calls_it_natively()
    {
        var source = Path.GetFullPath(Path.Combine(NamespaceGraph.EngineSource, ".."));
        var found = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(source, f), Text: File.ReadAllText(f)))
            .Where(f => !f.Relative.Split(Path.DirectorySeparatorChar).Any(part => part is "obj" or "bin"))
            .Where(f => !PlatformFolders.Any(p => f.Relative.StartsWith(p + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            .SelectMany(f => SystemCheck().Matches(f.Text).Select(m => $"{f.Relative}: {m.Value.Trim()}"))
            .ToList();
        // Raylib's own entry points are the same on every system, and the renderer's to call.
        var raylib = found.Where(f => f.Contains("\"raylib\"", StringComparison.Ordinal)).ToList();
        // Guards against an empty scan: with a wrong folder or a blind pattern nothing is found,
        // and the next assertion alone would pass.
        Assert.NotEmpty(raylib);
        Assert.Equal([], found.Except(raylib));
    }

    [Theory]
    [InlineData("if (OperatingSystem.IsWindows())", true)]
    [InlineData("RuntimeInformation.ProcessArchitecture", true)]
    [InlineData("#if WINDOWS", true)]
    [InlineData("[LibraryImport(\"libc\", EntryPoint = \"open\")]", true)]
    [InlineData("[DllImport(\"kernel32.dll\")]", true)]
    [InlineData("// ask OperatingSystem in the native folder", false)]
    [InlineData("FileSystemRules.LocksBySharing", false)]
    public void The_check_sees_an_os_question_or_a_native_import(string line, bool seen) =>
        Assert.Equal(seen, SystemCheck().IsMatch(line));

    /// <summary>
    /// The import branch runs to the end of the line so that the match holds the library name,
    /// which the raylib filter looks for.
    /// </summary>
    [GeneratedRegex(@"OperatingSystem\.Is\w+|RuntimeInformation\.\w+|^\s*#if\b.*|\[(?:LibraryImport|DllImport)\([^\n]*", RegexOptions.Multiline)]
    private static partial Regex SystemCheck();
}
