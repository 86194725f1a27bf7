using System.Text;
using Engine.IO;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestAssetTests : IDisposable
{
    private static readonly byte[] ModBytes = [0x50, 0x4B, 0x03, 0x04, 0x00, 0xFF, 0x10, 0x20];

    private readonly TempFolder _root = new();
    private readonly string _assets;
    private readonly WebRequests _web;

    public WebRequestAssetTests()
    {
        _assets = Path.Combine(_root.Path, "assets");
        Directory.CreateDirectory(_assets);
        File.WriteAllBytes(Path.Combine(_assets, "my mod.holmpack"), ModBytes);
        Directory.CreateDirectory(Path.Combine(_assets, "sub"));
        File.WriteAllText(Path.Combine(_assets, "sub", "note.txt"), "note", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        File.WriteAllText(Path.Combine(_root.Path, "secret.txt"), "outside");
        _web = WebTesting.Requests(_assets);
    }

    public void Dispose() => _root.Dispose();

    public enum Form
    {
        Relative,
        Absolute,
        FileAddress,
    }

    private string Address(Form form, string relative)
    {
        var full = Path.GetFullPath(Path.Combine(_assets, relative));
        return form switch
        {
            Form.Relative => relative,
            Form.Absolute => full,
            _ => FileAddress.FromPath(full),
        };
    }

    [Theory]
    [InlineData(Form.Relative)]
    [InlineData(Form.Absolute)]
    [InlineData(Form.FileAddress)]
    public async Task Existing_asset_is_read_whole(Form form)
    {
        var mod = await _web.Get(Address(form, "my mod.holmpack")).SendAndFinishAsync();
        var note = await _web.Get(Address(form, Path.Combine("sub", "note.txt"))).SendAndFinishAsync();

        Assert.Equal(WebResult.Success, mod.Result);
        Assert.Equal(ModBytes, mod.Bytes);
        Assert.Equal(0, mod.ResponseCode);
        Assert.Equal("note", note.Text);
    }

    [Theory]
    [InlineData(Form.Relative, "missing.holmpack")]
    [InlineData(Form.FileAddress, "missing.holmpack")]
    [InlineData(Form.Relative, "sub")]
    [InlineData(Form.Relative, "")]
    public async Task Missing_asset_is_an_error_with_no_data(Form form, string relative)
    {
        var request = await _web.Get(Address(form, relative)).SendAndFinishAsync();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("sub/../../secret.txt")]
    [InlineData("ABS")]
    [InlineData("FILE")]
    [InlineData("ESCAPED")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task Address_outside_the_assets_folder_or_of_another_kind_reads_nothing(string address)
    {
        var secret = Path.Combine(_root.Path, "secret.txt");
        address = address switch
        {
            "ABS" => secret,
            "FILE" => FileAddress.FromPath(secret),
            "ESCAPED" => FileAddress.FromPath(_assets) + "/%2E%2E/secret.txt",
            _ => address,
        };

        var request = await _web.Get(address).SendAndFinishAsync();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task A_file_address_names_the_asset_whose_name_it_escapes_and_no_other()
    {
        // "a%2Fb" is a name of its own here, not "a/b"; "%41" is not "A".
        File.WriteAllText(Path.Combine(_assets, "a%2Fb.txt"), "literal");
        Directory.CreateDirectory(Path.Combine(_assets, "a"));
        File.WriteAllText(Path.Combine(_assets, "a", "b.txt"), "decoy");
        File.WriteAllText(Path.Combine(_assets, "%41.txt"), "percent");
        File.WriteAllText(Path.Combine(_assets, "A.txt"), "decoy");

        var literal = await _web.Get(Address(Form.FileAddress, "a%2Fb.txt")).SendAndFinishAsync();
        var percent = await _web.Get(Address(Form.FileAddress, "%41.txt")).SendAndFinishAsync();

        Assert.Equal("literal", literal.Text);
        Assert.Equal("percent", percent.Text);
    }

    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    public async Task An_asset_that_is_no_regular_file_fails_at_once_by_name(string kind, string described)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "FIFOs and /dev/zero as Linux has them");
        var path = Path.Combine(_assets, "odd.holmpack");
        SpecialFiles.Put(path, kind);
        using var unblock = FifoUnblocker.After(path, TimeSpan.FromSeconds(15));

        var request = await _web.Get("odd.holmpack").SendAndFinishAsync();

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains($"Packaged asset 'odd.holmpack' cannot be read: '{path}' is not a regular file ({described})", request.Error);
    }

    [Fact]
    public void Poll_loop_ends_for_a_missing_asset()
    {
        var request = _web.Get("missing.holmpack");

        Assert.True(WebTesting.PollUntilDone(request.Send()));
        Assert.Equal(WebResult.ConnectionError, request.Result);
    }
}
