using Engine.Rendering;

namespace Device.Tests;

/// <summary>Toast timing and layout, driven by the engine times handed to Draw.</summary>
public sealed class ToastPresenterTests
{
    private readonly ToastQueue _queue = new();
    private readonly NullRenderer _renderer = new();
    private readonly ToastPresenter _presenter;

    public ToastPresenterTests() => _presenter = new ToastPresenter(_queue);

    [Theory]
    [InlineData(ToastMessage.LengthShort, 2.0)]
    [InlineData(ToastMessage.LengthLong, 3.5)]
    [InlineData(7, 2.0)]
    public void A_toast_stays_for_its_duration_from_when_it_first_appears(int duration, double seconds)
    {
        _presenter.Draw(_renderer, 1.0);
        _queue.Enqueue(new ToastMessage("hello", duration));

        _presenter.Draw(_renderer, 4.0);
        Assert.Equal("hello", _presenter.CurrentText);
        Assert.Equal(4.0, _presenter.CurrentSince);
        _presenter.Draw(_renderer, 4.0 + seconds - 0.001);
        Assert.Equal("hello", _presenter.CurrentText);
        _presenter.Draw(_renderer, 4.0 + seconds);
        Assert.Null(_presenter.CurrentText);
    }

    [Fact]
    public void Toasts_show_one_at_a_time_in_arrival_order()
    {
        _queue.Enqueue(new ToastMessage("one", ToastMessage.LengthShort));
        _queue.Enqueue(new ToastMessage("two", ToastMessage.LengthLong));
        _queue.Enqueue(new ToastMessage("three", ToastMessage.LengthShort));

        var seen = new List<(double Time, string? Text)>();
        for (var frame = 0; frame <= 500; frame++)
        {
            var time = frame / 50.0;
            _presenter.Draw(_renderer, time);
            if (seen.Count == 0 || seen[^1].Text != _presenter.CurrentText)
            {
                seen.Add((time, _presenter.CurrentText));
            }
        }

        Assert.Equal([(0.0, "one"), (2.0, "two"), (5.5, "three"), (7.5, null)], seen);
        Assert.Empty(_presenter.Waiting);
    }

    [Fact]
    public void Toasts_waiting_behind_the_current_one_are_listed()
    {
        _queue.Enqueue(new ToastMessage("on screen", 0));
        _presenter.Draw(_renderer, 0);
        _queue.Enqueue(new ToastMessage("next", 0));

        _presenter.Draw(_renderer, 1.0);

        Assert.Equal("on screen", _presenter.CurrentText);
        Assert.Equal(["next"], _presenter.Waiting.Select(t => t.Text));
    }

    [Fact]
    public void A_long_frame_does_not_eat_the_next_toasts_time()
    {
        _queue.Enqueue(new ToastMessage("one", 0));
        _queue.Enqueue(new ToastMessage("two", 0));
        _presenter.Draw(_renderer, 0);

        _presenter.Draw(_renderer, 10.0);
        Assert.Equal("two", _presenter.CurrentText);
        _presenter.Draw(_renderer, 11.9);
        Assert.Equal("two", _presenter.CurrentText);
    }

    [Fact]
    public void The_box_sits_centred_above_the_banner_strip()
    {
        var recorder = new RecordingRenderer();
        _queue.Enqueue(new ToastMessage("Successfully loaded", 0));

        _presenter.Draw(recorder, 0);

        var (box, radius, colour) = Assert.Single(recorder.RoundedRects);
        Assert.Equal(566f, box.Bottom, 0.01f);
        Assert.Equal(180, box.X + (box.Width / 2), 0.01f);
        Assert.Equal(18f, radius);
        // Opaque, so nothing on the screen behind shows through the text.
        Assert.Equal(new Rgba(0x32, 0x32, 0x32), colour);
        var text = Assert.Single(recorder.Texts);
        Assert.Equal("Successfully loaded", text.Text);
        Assert.InRange(text.X, box.X, box.Right);
        Assert.InRange(text.Y, box.Y, box.Bottom);
    }

    [Fact]
    public void Long_text_wraps_inside_the_maximum_width()
    {
        var recorder = new RecordingRenderer();
        var path = "Load to:/storage/emulated/0/Download/ mod file with a rather long name that needs several lines.holmpack";
        _queue.Enqueue(new ToastMessage(path, 0));

        _presenter.Draw(recorder, 0);

        var (box, _, _) = Assert.Single(recorder.RoundedRects);
        Assert.True(box.Width <= 300);
        Assert.Equal(566f, box.Bottom, 0.01f);
        Assert.True(recorder.Texts.Count > 1);
        // Words stay whole where they fit a line; one wider than the text area is broken inside it.
        Assert.Equal(path.Replace(" ", ""), string.Concat(recorder.Texts.Select(t => t.Text.Replace(" ", ""))));
        var drawnWords = recorder.Texts.SelectMany(t => t.Text.Split(' ')).ToHashSet();
        Assert.Subset(drawnWords, "mod file with a rather long name that needs several".Split(' ').ToHashSet());
        Assert.All(recorder.Texts, t =>
        {
            Assert.True(t.X >= box.X && t.X + recorder.MeasureText(t.Text, t.Size).Width <= box.Right, $"'{t.Text}' spills out of the box");
            Assert.True(t.Y >= box.Y && t.Y + t.Size <= box.Bottom);
        });
    }

    [Theory]
    [InlineData("Load to:/storage/emulated/0/Download/averyveryverylongmodfilename.holmpack")]
    [InlineData("Load to:/home/someone/.local/share/com.tidewren.modinstaller/device/storage/emulated/0/Download/" + SampleMod.FileName)]
    [InlineData("Load to:C:/Users/someone/AppData/Local/com.tidewren.modinstaller/device/storage/emulated/0/Download/" + SampleMod.FileName)]
    [InlineData("averyveryverylongwordwithnoslashesatallthatcannotfitanywhereinthetoast")]
    public void A_word_wider_than_the_box_breaks_across_lines_inside_it(string message)
    {
        var recorder = new RecordingRenderer();
        _queue.Enqueue(new ToastMessage(message, 0));

        _presenter.Draw(recorder, 0);

        var (box, _, _) = Assert.Single(recorder.RoundedRects);
        Assert.True(box.Width <= 300 + 0.01f);
        Assert.Equal(566f, box.Bottom, 0.01f);
        Assert.Equal(box, Assert.Single(recorder.Clips));
        Assert.True(recorder.Texts.Count > 1);
        // Every character is drawn, in order, and each line fits inside the box's padding.
        Assert.Equal(message.Replace(" ", ""), string.Concat(recorder.Texts.Select(t => t.Text.Replace(" ", ""))));
        Assert.All(recorder.Texts, t =>
        {
            Assert.True(t.X >= box.X + 18 - 0.01f && t.X + recorder.MeasureText(t.Text, t.Size).Width <= box.Right - 18 + 0.01f, $"'{t.Text}' spills out of the box");
            Assert.True(t.Y >= box.Y && t.Y + t.Size <= box.Bottom);
        });
        // A path breaks between its folders; only a last part too long for a line is cut inside.
        var lines = recorder.Texts.Select(t => t.Text).ToList();
        for (var i = 1; i < lines.Count - 1; i++)
        {
            var rest = string.Concat(lines.Skip(i + 1));
            Assert.True(lines[i].EndsWith('/') || !rest.Contains('/'), $"'{lines[i]}' is cut inside a folder name");
        }
    }

    [Fact]
    public void The_device_puts_its_toasts_into_the_windows_toast_layer()
    {
        using var phone = new TestPhone();
        phone.Device.Toasts.Enqueue(new ToastMessage("drawn", 0));
        var recorder = new RecordingRenderer();

        phone.Runtime.Draw(recorder);

        Assert.Contains(recorder.Texts, t => t.Text == "drawn");
        Assert.Equal("drawn", phone.Device.Presenter.CurrentText);
    }
}
