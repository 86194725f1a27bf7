using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>The one way the engine opens files it reads: never waiting, regular files only, reads capped.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new("regular-file-");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("/dev/null", "a character device")]
    [InlineData("folder", "a folder")]
    public void Anything_but_a_regular_file_is_refused_at_once(string kind, string described)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and devices as Linux has them");
        var path = _folder.Combine("asset");
        SpecialFiles.Put(path, kind);
        using var unblock = FifoUnblocker.After(path, TimeSpan.FromSeconds(15));

        var ex = Assert.Throws<IOException>(() => RegularFile.ReadAll(path, 1024));

        Assert.Equal($"'{path}' is not a regular file ({described}).", ex.Message);
    }

    [Fact]
    public void A_regular_file_reads_whole_through_a_link_and_up_to_the_cap_only()
    {
        var file = _folder.Write("data.bin", [1, 2, 3, 4]);
        var link = _folder.Combine("link.bin");
        File.CreateSymbolicLink(link, file);

        Assert.Equal([1, 2, 3, 4], RegularFile.ReadAll(link, 4));
        Assert.Empty(RegularFile.ReadAll(_folder.Write("empty.bin", []), 4));
        var ex = Assert.Throws<IOException>(() => RegularFile.ReadAll(file, 3));
        Assert.Contains("is larger than the 3 bytes allowed", ex.Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(_folder.Combine("missing"), 4));
    }
}
