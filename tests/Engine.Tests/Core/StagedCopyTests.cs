using System.Diagnostics;
using System.Globalization;
using Engine.IO;

namespace Engine.Tests.Core;

/// <summary>
/// A staged file of ours, placed and held open, given a further name: a hard link on the same file
/// system, a copy elsewhere; always of the bytes this writer staged, whatever another writer does
/// to the staging path meanwhile.
/// </summary>
public sealed class StagedCopyTests : IDisposable
{
    private readonly TempFolder _folder = new("staged-copy-");
    private readonly CopyJournal _journal;
    private readonly string _staging;
    private readonly string _out;

    public StagedCopyTests()
    {
        _journal = new CopyJournal(_folder.Combine("journal"));
        _staging = _folder.Combine("data", "mod.bin");
        _out = Directory.CreateDirectory(_folder.Combine("out")).FullName;
        Directory.CreateDirectory(_folder.Combine("data"));
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void On_the_same_file_system_the_copy_is_a_link_and_the_next_staging_leaves_it_as_it_was()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "hard links and stat(1) as Linux has them");
        var first = Bytes(1, 1 << 20);
        string placed;
        using (var pending = Stage(first))
        {
            placed = BulkCopy.Copy(pending, [Path.Combine(_out, "mod.bin")], _journal);
        }
        Assert.Equal(Inode(_staging), Inode(placed));

        var second = Bytes(2, 1 << 20);
        using (var pending = Stage(second))
        {
            Assert.Equal(Path.Combine(_out, "mod (1).bin"), BulkCopy.Copy(pending, [placed, Path.Combine(_out, "mod (1).bin")], _journal));
        }

        Assert.Equal(first, File.ReadAllBytes(placed));
        Assert.Equal(second, File.ReadAllBytes(_staging));
        Assert.NotEqual(Inode(_staging), Inode(placed));
        AssertNothingLeft();
    }

    [Theory]
    [InlineData("replaced")]
    [InlineData("removed")]
    [InlineData("a folder")]
    public void The_copy_is_of_the_file_this_writer_staged_whatever_stands_at_the_path_now(string meanwhile)
    {
        var mine = Bytes(3, 3 << 20);
        string placed;
        using (var pending = Stage(mine))
        {
            File.Delete(_staging);
            if (meanwhile == "replaced")
            {
                File.WriteAllBytes(_staging, Bytes(4, 1000));
            }
            else if (meanwhile == "a folder")
            {
                Directory.CreateDirectory(_staging);
            }
            placed = BulkCopy.Copy(pending, [Path.Combine(_out, "mod.bin")], _journal);
        }

        Assert.Equal(mine, File.ReadAllBytes(placed));
        AssertNothingLeft();
    }

    [Fact]
    public void On_another_file_system_the_bytes_are_copied_and_nothing_else_is_left_there()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && Directory.Exists("/dev/shm"), "a tmpfs at /dev/shm");
        var other = Path.Combine("/dev/shm", "staged-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(other);
        try
        {
            Assert.SkipWhen(Device(other) == Device(_out), "/dev/shm is on the temp folder's file system here");
            var mine = Bytes(5, 2 << 20);
            string placed;
            using (var pending = Stage(mine))
            {
                File.WriteAllText(Path.Combine(other, "mod.bin"), "taken");
                placed = BulkCopy.Copy(pending, [Path.Combine(other, "mod.bin"), Path.Combine(other, "mod (1).bin")], _journal);
            }

            Assert.Equal(Path.Combine(other, "mod (1).bin"), placed);
            Assert.Equal(mine, File.ReadAllBytes(placed));
            Assert.Equal("taken", File.ReadAllText(Path.Combine(other, "mod.bin")));
            Assert.Equal(2, Directory.GetFiles(other).Length);
            AssertNothingLeft();
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void Writers_staging_the_same_name_at_once_each_copy_their_own_file()
    {
        const int rounds = 150;
        var errors = new List<Exception>();
        var writers = Enumerable.Range(0, 3).Select(w => new Thread(() =>
        {
            try
            {
                for (var round = 0; round < rounds; round++)
                {
                    var mine = Bytes((w * rounds) + round, 64 * 1024);
                    using var pending = Stage(mine);
                    var placed = BulkCopy.Copy(pending, Enumerable.Range(0, 10_000).Select(n => Path.Combine(_out, $"mod {n}.bin")), _journal);
                    if (!File.ReadAllBytes(placed).AsSpan().SequenceEqual(mine))
                    {
                        throw new InvalidDataException($"{placed} holds another writer's bytes");
                    }
                }
            }
            catch (Exception ex)
            {
                lock (errors)
                {
                    errors.Add(ex);
                }
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());

        Assert.Empty(errors);
        Assert.Equal(3 * rounds, Directory.GetFiles(_out).Length);
        Assert.True(File.Exists(_staging));
        AssertNothingLeft();
    }

    private PendingFile Stage(byte[] bytes)
    {
        var pending = PendingFile.Create(_staging, _journal);
        try
        {
            pending.Stream.Write(bytes);
            pending.PlaceReplacing(_staging);
            return pending;
        }
        catch
        {
            pending.Dispose();
            throw;
        }
    }

    private static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static long Inode(string path) => Stat("%i", path);

    private static long Device(string path) => Stat("%d", path);

    private static long Stat(string format, string path)
    {
        var info = new ProcessStartInfo("stat", ["-c", format, path]) { RedirectStandardOutput = true };
        using var stat = Process.Start(info)!;
        var text = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return long.Parse(text.Trim(), CultureInfo.InvariantCulture);
    }

    private void AssertNothingLeft()
    {
        Assert.Empty(_folder.TempFiles());
        Assert.Empty(Directory.Exists(_journal.Folder) ? Directory.GetFiles(_journal.Folder) : []);
    }
}
