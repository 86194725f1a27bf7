using System.CommandLine;

namespace Device.Tests;

public sealed class DeviceCommandLineTests
{
    private const string Package = TestPhone.PackageId;

    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    [Fact]
    public void Defaults_are_a_current_phone_with_an_activity_in_the_users_data_folder()
    {
        var result = DeviceCommandLine.Parse([], Package, _out, _err);

        Assert.True(result.ShouldRun);
        Assert.Null(result.ExitCode);
        Assert.Equal(new DeviceProfile(35, DeviceProfile.DefaultRoot(Package), true, Package), result.Profile);
        Assert.Equal("", _out.ToString() + _err.ToString());
    }

    [Theory]
    [InlineData(new[] { "--api-level", "28" }, 28, null, true)]
    [InlineData(new[] { "--api-level", "29" }, 29, null, true)]
    [InlineData(new[] { "--api-level=1" }, 1, null, true)]
    [InlineData(new[] { "--api-level", "99" }, 99, null, true)]
    [InlineData(new[] { "--no-activity" }, DeviceProfile.CurrentApiLevel, null, false)]
    [InlineData(new[] { "--storage", "/tmp/phone" }, DeviceProfile.CurrentApiLevel, "/tmp/phone", true)]
    [InlineData(new[] { "--storage", "/tmp/phone/", "--api-level", "21", "--no-activity" }, 21, "/tmp/phone", false)]
    public void Options_shape_the_profile(string[] args, int apiLevel, string? root, bool hasActivity)
    {
        var result = DeviceCommandLine.Parse(args, Package, _out, _err);

        Assert.Equal("", _err.ToString());
        var profile = Assert.IsType<DeviceProfile>(result.Profile);
        Assert.Equal(apiLevel, profile.ApiLevel);
        Assert.Equal(hasActivity, profile.HasActivity);
        Assert.Equal(root is null ? DeviceProfile.DefaultRoot(Package) : Path.GetFullPath(root).TrimEnd('/'), profile.Root);
    }

    [Fact]
    public void A_relative_storage_folder_is_taken_from_the_working_folder()
    {
        var result = DeviceCommandLine.Parse(["--storage", "phone-root"], Package, _out, _err);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "phone-root").Replace('\\', '/'), result.Profile!.Root);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_the_options_and_exits_with_zero(string flag)
    {
        var result = DeviceCommandLine.Parse([flag], Package, _out, _err);

        Assert.Equal(0, result.ExitCode);
        Assert.False(result.ShouldRun);
        var help = _out.ToString();
        Assert.Contains("--api-level", help);
        Assert.Contains("--storage", help);
        Assert.Contains("--no-activity", help);
        // The default folder as a shell user writes it: the home folder as "~".
        var root = DeviceProfile.DefaultRoot(Package);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/');
        Assert.Contains(root.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + root[home.Length..] : root, help);
        Assert.DoesNotContain("--man-page", help);
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Help_and_errors_name_the_program_as_it_was_started()
    {
        var line = new DeviceCommandLine(Package, programName: "com.example.launcher");

        Assert.Equal(2, line.Parse(["--bogus"], _out, _err).ExitCode);
        Assert.Contains("Try 'com.example.launcher --help' for the options.", _err.ToString());
        Assert.Equal(0, line.Parse(["--help"], _out, _err).ExitCode);
        Assert.Contains("com.example.launcher [options]", _out.ToString());
        Assert.Equal(0, line.Parse(["--version"], _out, _err).ExitCode);
    }

    [Fact]
    public void The_manual_page_lists_every_option_the_help_lists_and_no_hidden_one()
    {
        var hidden = new Option<bool>("--measure") { Description = "For benchmarks", Hidden = true };
        var line = new DeviceCommandLine(Package, "Runs the app on a phone.", programName: "com.example.app")
            .Add(new Option<string?>("--screenshot") { Description = "save the first frame", HelpName = "PATH" })
            .Add(hidden);
        line.Parse(["--help"], _out, _err);
        var help = _out.ToString();
        var helped = System.Text.RegularExpressions.Regex.Matches(help, @"(?<=\s|,)--?[a-z?][a-z-]*").Select(m => m.Value).Distinct().ToList();
        Assert.Contains("--screenshot", helped);

        var page = new StringWriter();
        var result = line.Parse(["--man-page"], page, _err);

        Assert.Equal(0, result.ExitCode);
        var man = page.ToString();
        Assert.StartsWith(".TH \"COM.EXAMPLE.APP\" 1 ", man);
        Assert.Contains(".SH NAME\ncom.example.app \\- runs the app on a phone\n", man);
        // Every option of the help, with roff's minus signs; arguments and defaults as the help gives them.
        Assert.All(helped, option => Assert.Contains("\\fB" + option.Replace("-", "\\-", StringComparison.Ordinal) + "\\fR", man));
        Assert.Contains("\\fB\\-\\-api\\-level\\fR \\fIN\\fR\n", man);
        Assert.Contains("[default: 35]", man);
        Assert.Contains("\\fB\\-\\-screenshot\\fR \\fIPATH\\fR\nSave the first frame\n", man);
        Assert.DoesNotContain("measure", man);
        Assert.DoesNotContain("man\\-page", man);
        Assert.Equal("", _err.ToString());
    }

    [Theory]
    [InlineData(new[] { "--api-level", "abc" }, "--api-level must be a whole number from 1 to 99, got 'abc'")]
    [InlineData(new[] { "--api-level", "0" }, "--api-level must be a whole number from 1 to 99, got '0'")]
    [InlineData(new[] { "--api-level", "100" }, "--api-level must be a whole number from 1 to 99, got '100'")]
    [InlineData(new[] { "--api-level", "-5" }, "--api-level")]
    [InlineData(new[] { "--api-level", "28.5" }, "got '28.5'")]
    [InlineData(new[] { "--api-level" }, "--api-level")]
    [InlineData(new[] { "--storage" }, "--storage")]
    [InlineData(new[] { "--storage", " " }, "--storage needs a folder path")]
    [InlineData(new[] { "--storage", "/home/me/Android/phone" }, "must not contain \"Android\"")]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "stray" }, "'stray'")]
    public void Bad_values_exit_with_two_and_say_why(string[] args, string expected)
    {
        var result = DeviceCommandLine.Parse(args, Package, _out, _err);

        Assert.Equal(2, result.ExitCode);
        Assert.Null(result.Profile);
        var error = _err.ToString();
        Assert.StartsWith("error: ", error);
        Assert.Contains(expected, error);
        Assert.Contains("--help", error);
        Assert.DoesNotContain("(Parameter", error);
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void The_app_adds_its_own_options_and_reads_them()
    {
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the first frame to PATH" };

        var result = DeviceCommandLine.Parse(["--screenshot", "shot.png", "--api-level", "28"], Package, _out, _err, screenshot);

        Assert.Equal("shot.png", result.GetValue(screenshot));
        Assert.Equal(28, result.Profile!.ApiLevel);

        var line = new DeviceCommandLine(Package).Add(screenshot);
        line.Parse(["--help"], _out, _err);
        Assert.Contains("--screenshot", _out.ToString());
    }
}
