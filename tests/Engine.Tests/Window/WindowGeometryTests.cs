using Engine.Window;
using Engine.Window.X11;

namespace Engine.Tests.Window;

/// <summary>
/// The window's remembered size and place: any bad note is no note (the default), an off-screen
/// place is dropped, and the size at the display's scale is made to fit the work area, shape kept.
/// </summary>
public sealed class WindowGeometryTests : IDisposable
{
    private readonly TempFolder _folder = new("window-geometry-");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("""{"width": 500, "height": 880, "x": 120, "y": 60}""", 500, 880, 120, 60)]
    [InlineData("""{"width": 500, "height": 880}""", 500, 880, null, null)]
    [InlineData("""{"width": 500, "height": 880, "x": 120}""", 500, 880, null, null)]
    [InlineData("""{"width": 500, "height": 880, "x": "120", "y": 60}""", 500, 880, null, null)]
    public void A_good_note_is_read_back(string text, int width, int height, int? x, int? y)
    {
        var path = _folder.Combine("window.json");
        File.WriteAllText(path, text);
        var (geometry, problem) = WindowGeometryFile.Load(path);
        Assert.Null(problem);
        Assert.Equal(new WindowGeometry(width, height, x, y), geometry);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"width": 500""")]
    [InlineData("[500, 880]")]
    [InlineData("""{"width": 500.5, "height": 880}""")]
    [InlineData("""{"width": -500, "height": 880}""")]
    [InlineData("""{"width": 0, "height": 0}""")]
    [InlineData("""{"width": 89, "height": 880}""")]
    [InlineData("""{"width": 500, "height": 99999999}""")]
    [InlineData("""{"width": 500, "height": 1e400}""")]
    [InlineData("""{"height": 880}""")]
    public void A_bad_note_is_no_note_and_says_why(string text)
    {
        var path = _folder.Combine("window.json");
        File.WriteAllText(path, text);
        var (geometry, problem) = WindowGeometryFile.Load(path);
        Assert.Null(geometry);
        Assert.NotNull(problem);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("/dev/zero")]
    [InlineData("huge")]
    public void A_note_that_is_no_small_regular_file_is_refused_without_waiting(string kind)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and devices as Linux has them");
        var path = _folder.Combine("window.json");
        if (kind == "huge")
        {
            File.WriteAllText(path, "{\"width\": 500, \"height\": 880, \"pad\": \"" + new string('x', WindowGeometryFile.MaxFileBytes) + "\"}");
        }
        else
        {
            SpecialFiles.Put(path, kind);
        }
        using var unblock = FifoUnblocker.After(path, TimeSpan.FromSeconds(15));
        var (geometry, problem) = WindowGeometryFile.Load(path);
        Assert.Null(geometry);
        Assert.NotNull(problem);
    }

    [Fact]
    public void No_note_is_no_problem_and_a_saved_note_reads_back_with_no_temporary_left()
    {
        var path = _folder.Combine("window.json");
        Assert.Equal((null, null), WindowGeometryFile.Load(path));
        WindowGeometryFile.Save(path, new WindowGeometry(420, 760, -8, 30));
        WindowGeometryFile.Save(path, new WindowGeometry(430, 770, 10, 30));
        Assert.Equal((new WindowGeometry(430, 770, 10, 30), null), WindowGeometryFile.Load(path));
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    public static TheoryData<double, int, int, int?, int?, int, int, int?, int?> Placements => new()
    {
        // scale, wanted width, height, x, y -> opening width, height (window units), x, y
        { 1, 405, 720, null, null, 405, 720, null, null },
        { 2, 300, 500, null, null, 300, 500, null, null },
        // 1440 device pixels do not fit 1024: 576x1024 on screen, 288x512 units at 2x.
        { 2, 405, 720, 10, 10, 288, 512, 10, 10 },
        { 1.5, 405, 720, 100, 0, 384, 683, 100, 0 },
        // Places: the top edge off the area, too little showing across, or far off: dropped.
        { 1, 405, 720, 100, -5, 405, 720, null, null },
        { 1, 405, 720, 1270, 10, 405, 720, null, null },
        { 1, 405, 720, -400, 10, 405, 720, null, null },
        { 1, 405, 720, 5000, 3000, 405, 720, null, null },
        { 1, 405, 720, 100, 990, 405, 720, null, null },
        // Partly off the side, with enough showing: kept.
        { 1, 405, 720, 1000, 10, 405, 720, 1000, 10 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Opening_fits_the_work_area_with_the_shape_kept_and_a_place_only_on_it(double scale, int width, int height, int? x, int? y, int openWidth, int openHeight, int? openX, int? openY)
    {
        var area = new PixelRect(0, 0, 1280, 1024);
        Assert.Equal(new WindowGeometry(openWidth, openHeight, openX, openY), OpeningPlacement.For(new WindowGeometry(width, height, x, y), scale, area));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData("", 1)]
    [InlineData("Xft.dpi:\t96\n", 1)]
    [InlineData("Xcursor.size:\t24\nXft.dpi:\t144\n", 1.5)]
    [InlineData("Xft.dpi: 192", 2)]
    [InlineData("Xft.dpi:\t0\n", 1)]
    [InlineData("Xft.dpi:\tlots\n", 1)]
    [InlineData("Xft.dpi:\t100000\n", 1)]
    [InlineData("Xft.dpix:\t192\n", 1)]
    public void The_content_scale_comes_from_Xft_dpi(string? resources, double scale) =>
        Assert.Equal(scale, X11Display.ScaleFromResources(resources));
}
