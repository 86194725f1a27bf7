using System.IO.Compression;
using System.Text.Json;

namespace ModInstaller.Tests.Scenes;

public class SampleModTests
{
    [Fact]
    public void The_packaged_mod_is_a_zip_with_a_complete_manifest_and_a_readme()
    {
        using var zip = ZipFile.OpenRead(TestApp.PackagedMod);
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("manifest.json", names);
        Assert.Contains("README.txt", names);

        using var manifest = JsonDocument.Parse(zip.GetEntry("manifest.json")!.Open());
        var root = manifest.RootElement;
        Assert.Equal("Sky Islands", root.GetProperty("name").GetString());
        Assert.Matches(@"^\d+\.\d+\.\d+$", root.GetProperty("version").GetString());
        Assert.True(Guid.TryParse(root.GetProperty("uuid").GetString(), out _));
        Assert.False(string.IsNullOrWhiteSpace(root.GetProperty("description").GetString()));

        using var readme = new StreamReader(zip.GetEntry("README.txt")!.Open());
        Assert.Contains("How to install", readme.ReadToEnd());
    }
}
