namespace EndToEnd;

/// <summary>The window turned to landscape and back: the phone canvas stays letterboxed and every button works where it is drawn.</summary>
public sealed class ResizeTests(PublishedApp app)
{
    private readonly Screens _screens = new(app);

    [Fact]
    public void Landscape_and_back_keeps_the_canvas_letterboxed_and_every_button_clickable_where_it_is_drawn()
    {
        using var machine = TestMachine.Start(app);
        using var window = machine.Launch(34);
        var journey = new Journey(window, _screens);
        journey.MainReady();
        var main = _screens[Screens.Main];

        window.Resize(960, 540);
        var shot = window.WaitForScreen("the main screen letterboxed in landscape", s =>
            s.Width == 960 && s.Height == 540 && Bars(s) && _screens.Shows(s, Screens.Main) && Screens.BannerShown(s));
        Assert.True(shot.Layout.OffsetX > 250, $"The canvas should sit in the middle; it starts at x {shot.Layout.OffsetX}.");

        // Each button darkens under a held pointer exactly where it is drawn; moved off onto a bar
        // before the release, the press is dropped and nothing happens.
        var loads = window.SceneLoads.Count;
        foreach (var button in main.VisibleButtons)
        {
            var (cx, cy) = SceneLayout.Centre(main.Rect(button));
            var (sx, sy) = main.PlainSpot(button);
            var pressed = Colours.Pressed(main.Fill(button));
            window.PressAt(cx, cy);
            window.WaitForScreen($"'{button}' drawn pressed under the pointer", s => s.Shows(sx, sy, pressed, 4));
            window.MoveToWindow(10, 270);
            window.WaitForScreen($"'{button}' let go when the pointer left it", s => s.Shows(sx, sy, main.Fill(button), 4));
            window.Release();
        }
        window.ParkPointer();
        window.WatchScreen("the main screen after the dropped presses", TimeSpan.FromSeconds(1), s => _screens.Shows(s, Screens.Main));
        Assert.Equal(loads, window.SceneLoads.Count);

        // Real clicks in landscape: the folder picker fills the canvas and its Cancel works; then into the guide.
        journey.OpenPicker();
        window.WaitForScreen("the folder picker letterboxed", s => Bars(s) && Screens.PickerShown(s));
        window.Click(PickerLayout.Centre(PickerLayout.Cancel));
        window.WaitForScreen("the main screen after Cancel", s => _screens.Shows(s, Screens.Main));
        journey.Click(Screens.Main, "GuideButton");
        window.WaitForScene(2);
        window.WaitForScreen("screen 2 letterboxed", s => Bars(s) && _screens.Shows(s, 2) && Screens.BannerShown(s));
        journey.Next(2);

        // Back to portrait: the canvas fills the window again and the buttons follow.
        window.Resize(405, 720);
        window.WaitForScreen("screen 3 in portrait", s =>
            s.Width == 405 && s.Height == 720 && s.Layout.OffsetX == 0 && s.Layout.OffsetY == 0 && _screens.Shows(s, 3) && Screens.BannerShown(s));
        journey.Click(3, "HomeButton");
        window.WaitForScene(Screens.Main);
        window.WaitForScreen("the main screen in portrait", s => _screens.Shows(s, Screens.Main));
        journey.OpenPicker();
        window.Key("Escape");
        window.WaitForScreen("the main screen after the picker", s => _screens.Shows(s, Screens.Main));
        Assert.Equal(0, window.Close());
    }

    /// <summary>Black bars left and right of the canvas, top to bottom.</summary>
    private static bool Bars(Screenshot s)
    {
        var layout = s.Layout;
        if (layout.OffsetX < 20)
        {
            return false;
        }
        var rightBar = (int)(layout.OffsetX + layout.CanvasPixels.Width) + 5;
        return new[] { 5, s.Height / 2, s.Height - 5 }.All(y =>
            Colours.Near(s.AtWindow(5, y), Colours.Black, 2)
            && Colours.Near(s.AtWindow((int)layout.OffsetX - 5, y), Colours.Black, 2)
            && Colours.Near(s.AtWindow(rightBar, y), Colours.Black, 2)
            && Colours.Near(s.AtWindow(s.Width - 5, y), Colours.Black, 2));
    }
}
