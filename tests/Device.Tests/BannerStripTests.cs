namespace Device.Tests;

public sealed class BannerStripTests
{
    [Theory]
    [InlineData(400, 32)]
    [InlineData(401, 50)]
    [InlineData(720, 50)]
    [InlineData(721, 90)]
    public void The_strip_follows_the_canvas_height(float canvasHeight, float strip)
    {
        Assert.Equal(strip, BannerStrip.HeightFor(canvasHeight));
    }

    [Fact]
    public void Our_canvas_has_the_50_high_strip()
    {
        Assert.Equal(50, BannerStrip.Height);
    }
}
