namespace EndToEnd;

/// <summary>
/// The window opens next time at the size and place a person left it, kept in a small file of the
/// window's own beside the app's settings (never in them); a bad note is ignored, and
/// an off-screen place.
/// </summary>
public sealed class WindowMemoryTests(PublishedApp app)
{
    [Fact]
    public void Opens_where_and_as_large_as_it_was_left_and_where_the_desktop_puts_it_when_left_off_screen_or_noted_badly()
    {
        using var machine = TestMachine.Start(app);
        var phone = machine.Profile(30);
        using (var first = machine.LaunchInPlace(30))
        {
            first.WaitForScene(Screens.Main);
            first.Resize(500, 880);
            first.Move(120, 60);
            Assert.Equal(0, first.Close());
        }
        Assert.True(File.Exists(phone.WindowGeometryPath), "The window's size was not kept.");
        Assert.DoesNotContain("width", File.Exists(phone.SettingsPath) ? File.ReadAllText(phone.SettingsPath) : "", StringComparison.Ordinal);

        using (var second = machine.LaunchInPlace(30))
        {
            Assert.Equal((120, 60, 500, 880), second.Geometry());
            Assert.Equal(0, second.Close());
        }

        // Left on a screen that is no longer there: the size kept, the place the desktop's.
        File.WriteAllText(phone.WindowGeometryPath, """{"width": 500, "height": 880, "x": 5000, "y": 3000}""");
        using (var third = machine.LaunchInPlace(30))
        {
            var g = third.Geometry();
            Assert.Equal((500, 880), (g.Width, g.Height));
            Assert.InRange(g.X, 0, machine.ScreenWidth - 500);
            Assert.InRange(g.Y, 0, machine.ScreenHeight - 880);
            Assert.Equal(0, third.Close());
        }

        // A damaged note: the default size, and a new note at the close.
        File.WriteAllText(phone.WindowGeometryPath, """{"width": 5""");
        using (var fourth = machine.LaunchInPlace(30))
        {
            var g = fourth.Geometry();
            Assert.Equal((405, 720), (g.Width, g.Height));
            Assert.Equal(0, fourth.Close());
        }
        Assert.StartsWith("{\"width\": 405, \"height\": 720", File.ReadAllText(phone.WindowGeometryPath));
    }
}
