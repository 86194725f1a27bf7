using System.Net.Security;
using Engine.Diagnostics;
using Engine.Web;

namespace Faults.Tests.Safety;

/// <summary>The engine's HTTPS requests check certificates: a self-signed server is refused before any request is sent.</summary>
public sealed class SelfSignedHttpsTests : IDisposable
{
    private readonly TempFolder _folder = new("faults-tls-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_self_signed_server_is_refused_and_sees_no_request()
    {
        var cancel = TestContext.Current.CancellationToken;
        using var certificate = TestCertificates.SelfSigned("127.0.0.1");
        // The server answers any request it gets, so only the certificate can stop the client.
        await using var server = await TestHttpServer.StartAsync(TestHttpServer.Answer(200, "ok"u8.ToArray()), certificate);

        var log = new EngineLog(echoToStderr: false);
        using var request = new WebRequests(_folder.Path, log).Get(server.Url("/profile"));
        request.Send();
        Assert.True(SpinUntil(() => request.IsDone), "the request never finished");
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("certificate", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
        Assert.Equal(0, server.Requests);
        FaultTally.Case();
        FaultTally.Fault();

        // The same server answers a client that waives the check: only the certificate stopped the request.
        using var lax = new HttpClient(new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = (_, _, _, _) => true },
        });
        lax.Timeout = TimeSpan.FromSeconds(20);
        Assert.Equal("ok", await lax.GetStringAsync(server.Url("/profile"), cancel));
        Assert.Equal(1, server.Requests);
    }

    /// <summary>A guard against a hang while the transfer runs on the thread pool.</summary>
    private static bool SpinUntil(Func<bool> done) => SpinWait.SpinUntil(done, TimeSpan.FromSeconds(20));
}
