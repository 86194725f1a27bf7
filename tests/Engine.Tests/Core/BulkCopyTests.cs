using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>Whole-file copies: the first free name, never over a file, exactly the source as it was when opened.</summary>
public sealed class BulkCopyTests : IDisposable
{
    private readonly TempFolder _folder = new("bulk-copy-");
    private readonly CopyJournal _journal;
    private readonly byte[] _bytes = new byte[3 << 20];
    private readonly string _source;

    public BulkCopyTests()
    {
        new Random(3).NextBytes(_bytes);
        _source = _folder.Write("source.bin", _bytes);
        _journal = new CopyJournal(_folder.Combine("journal"));
        Directory.CreateDirectory(_folder.Combine("out"));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_copy_takes_the_first_free_name_and_replaces_nothing()
    {
        var names = new[] { "a.bin", "b.bin", "c.bin" }.Select(n => _folder.Combine("out", n)).ToArray();
        File.WriteAllText(names[0], "taken");

        var placed = BulkCopy.Copy(_source, names, _journal);

        Assert.Equal(names[1], placed);
        Assert.Equal(_bytes, File.ReadAllBytes(placed));
        Assert.Equal("taken", File.ReadAllText(names[0]));
        Assert.False(File.Exists(names[2]));
        AssertNothingLeft();
    }

    [Fact]
    public void When_every_name_is_taken_the_copy_fails_and_leaves_them_as_they_were()
    {
        var name = _folder.Combine("out", "a.bin");
        File.WriteAllText(name, "taken");

        var ex = Assert.Throws<IOException>(() => BulkCopy.Copy(_source, [name], _journal));

        Assert.Contains("already exists", ex.Message);
        Assert.Contains(name, ex.Message);
        Assert.Equal("taken", File.ReadAllText(name));
        AssertNothingLeft();
    }

    [Fact]
    public void A_source_that_grows_after_it_was_opened_is_copied_as_it_was()
    {
        using var input = RegularFile.OpenRead(_source);
        var length = RandomAccess.GetLength(input);
        File.AppendAllText(_source, "written later");

        string placed;
        using (var pending = PendingFile.Create(_folder.Combine("out", "a.bin"), _journal))
        {
            pending.CopyFrom(input, length, _source, TestContext.Current.CancellationToken);
            placed = pending.PlaceUnderFreeName([_folder.Combine("out", "a.bin")]);
        }

        Assert.Equal(_bytes, File.ReadAllBytes(placed));
        AssertNothingLeft();
    }

    [Fact]
    public void Staging_replaces_the_old_file_only_with_a_whole_new_one()
    {
        var staging = _folder.Write(Path.Combine("out", "staging.bin"), "old"u8.ToArray());

        using (var pending = PendingFile.Create(staging, _journal))
        {
            pending.Stream.Write(_bytes);
            Assert.Equal("old", File.ReadAllText(staging));
            pending.PlaceReplacing(staging);
        }

        Assert.Equal(_bytes, File.ReadAllBytes(staging));
        AssertNothingLeft();
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    public void A_source_that_is_no_regular_file_is_refused_before_anything_is_written(string kind)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and /dev/zero as Linux has them");
        var source = _folder.Combine("odd");
        SpecialFiles.Put(source, kind);
        using var unblock = FifoUnblocker.After(source, TimeSpan.FromSeconds(15));

        var ex = Assert.Throws<IOException>(() => BulkCopy.Copy(source, [_folder.Combine("out", "a.bin")], _journal));

        Assert.Contains($"'{source}' is not a regular file", ex.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Combine("out")));
        AssertNothingLeft();
    }

    private void AssertNothingLeft()
    {
        Assert.Empty(_folder.TempFiles());
        Assert.Empty(Directory.Exists(_journal.Folder) ? Directory.GetFiles(_journal.Folder) : []);
    }
}
