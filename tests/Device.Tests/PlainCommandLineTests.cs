namespace Device.Tests;

/// <summary>
/// The quick look decides whether the app starts beside the window opening; a yes the full reader
/// would refuse would print a usage error with a window already on its way, so every yes is checked
/// against the full reader.
/// </summary>
public sealed class PlainCommandLineTests
{
    private const string Package = TestPhone.PackageId;
    private static readonly string[] Flags = ["--report-first-frame", "--present-every-frame"];

    public static TheoryData<string[]> Plain => new()
    {
        Array.Empty<string>(),
        new[] { "--storage", "/tmp/phone" },
        new[] { "--api-level", "28", "--storage", "/tmp/phone", "--no-activity", "--report-first-frame" },
        new[] { "--present-every-frame", "--api-level", "1", "--report-first-frame", "--storage", "/tmp/phone/" },
        new[] { "--api-level", "99", "--storage", "/tmp/a phone with spaces" },
    };

    public static TheoryData<string[]> ForTheFullReader => new()
    {
        // What it answers and leaves.
        new[] { "--help" },
        new[] { "-h" },
        new[] { "-?" },
        new[] { "--version" },
        new[] { "--storage", "/tmp/phone", "--help" },
        // What it refuses.
        new[] { "--api-level", "ten" },
        new[] { "--api-level", "0" },
        new[] { "--api-level", "100" },
        new[] { "--api-level", "-5" },
        new[] { "--api-level" },
        new[] { "--storage", "" },
        new[] { "--storage", " " },
        new[] { "--storage" },
        new[] { "--storage", "/tmp/Android/phone" },
        new[] { "--storage", "/tmp//phone" },
        new[] { "--no-such-option" },
        new[] { "stray" },
        new[] { "--no-activity", "true" },
        // Forms it reads its own way: left to it.
        new[] { "--api-level=28" },
        new[] { "--api-level", "28", "--api-level", "30" },
        new[] { "--no-activity", "--no-activity" },
        new[] { "@arguments.rsp" },
        new[] { "--", "--storage", "/tmp/phone" },
        // A folder the working directory decides, which the window's opening changes for a moment.
        new[] { "--storage", "phone" },
        new[] { "--storage", "./phone" },
        new[] { "--storage", " /tmp/phone" },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_start_is_one_the_full_reader_also_starts(string[] args)
    {
        Assert.True(PlainCommandLine.StartsApp(args, Package, Flags));

        var line = new DeviceCommandLine(Package);
        foreach (var flag in Flags)
        {
            line.Add(new System.CommandLine.Option<bool>(flag));
        }
        var err = new StringWriter();
        var result = line.Parse(args, new StringWriter(), err);
        Assert.NotNull(result.Profile);
        Assert.Equal("", err.ToString());
    }

    [Theory]
    [MemberData(nameof(ForTheFullReader))]
    public void Anything_else_goes_to_the_full_reader_first(string[] args) =>
        Assert.False(PlainCommandLine.StartsApp(args, Package, Flags));
}
