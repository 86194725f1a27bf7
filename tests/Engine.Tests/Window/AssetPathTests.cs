using Engine.Window;

namespace Engine.Tests.Window;

public class AssetPathTests
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "app", "assets");

    [Theory]
    [InlineData("logo.png", "logo.png")]
    [InlineData("images/logo.png", "images/logo.png")]
    [InlineData("images/../logo.png", "logo.png")]
    public void Paths_inside_the_assets_folder_resolve_under_it(string asset, string expected)
    {
        Assert.Equal(Path.GetFullPath(Path.Combine(Root, expected)), TextureCache.AssetFile(Root, asset));
    }

    [Theory]
    [InlineData("../secret.png")]
    [InlineData("images/../../secret.png")]
    [InlineData("../assets-other/logo.png")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("  ")]
    public void Paths_that_leave_the_assets_folder_are_refused(string asset)
    {
        Assert.Null(TextureCache.AssetFile(Root, asset));
    }
}
