namespace Engine.Web;

/// <summary>A GET on an http or https address through the shared client.</summary>
internal sealed class HttpSource(Uri address) : WebSource
{
    public override async Task<WebBody> OpenAsync(Action<long> onResponseCode, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, address);
        HttpResponseMessage response;
        try
        {
            response = await SharedHttpClient.Instance
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel)
                .ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            throw new WebFailure(WebResult.ConnectionError, Describe(ex), ex);
        }
        catch (OperationCanceledException ex) when (!cancel.IsCancellationRequested)
        {
            throw new WebFailure(WebResult.ConnectionError, Describe(ex), ex);
        }

        var keep = false;
        try
        {
            var code = (long)response.StatusCode;
            onResponseCode(code);
            if (!response.IsSuccessStatusCode)
            {
                throw new WebFailure(WebResult.ProtocolError, $"HTTP {code} {response.ReasonPhrase}".TrimEnd());
            }
            Stream content;
            try
            {
                content = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException)
            {
                throw new WebFailure(WebResult.ConnectionError, Describe(ex), ex);
            }
            keep = true;
            return new WebBody(content, response.Content.Headers.ContentLength, lengthIsExact: false, response);
        }
        finally
        {
            if (!keep)
            {
                response.Dispose();
            }
        }
    }

    /// <summary>The message with its causes, since the outer one often only says "see inner exception".</summary>
    internal static string Describe(Exception ex)
    {
        var parts = new List<string>();
        for (var e = ex; e is not null; e = e.InnerException)
        {
            parts.Add(e.Message);
        }
        return string.Join(" -> ", parts.Distinct());
    }
}
