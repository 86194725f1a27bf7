using System.Collections;
using Engine.Json;
using Engine.Runtime;
using Engine.Web;
using ModInstaller.Config;

namespace ModInstaller.Ads;

/// <summary>
/// Chooses the ad units: each time its screen opens it stores the built-in identifiers, then fetches
/// the remote ad configuration and, if that answers, stores the identifiers found there instead.
/// </summary>
public sealed class SetUpMainScene : Component
{
    /// <summary>
    /// Two identifiers take well under a KiB; a longer answer is not the document. The request fails
    /// at this size, so the text decoded and parsed on the main thread stays small whatever is sent.
    /// </summary>
    public const int MaxDocumentBytes = 64 * 1024;

    private WebRequest? _request;

    /// <summary>The request of the fetch under way, if any; for tests.</summary>
    internal WebRequest? PendingRequest => _request;

    protected override void OnFirstFrame()
    {
        var config = Runtime.Registry.Get<AppConfig>();
        Runtime.Settings.SetString(SettingKeys.BannerID, config.DefaultBannerId);
        Runtime.Settings.SetString(SettingKeys.InterstitialID, config.DefaultInterstitialId);
        StopAllTasks();
        StartTask(FetchAdConfig(config.AdConfigUrl));
    }

    // The screen was left before the answer: the task ends with the component, and its request
    // (which may still be transferring) is released here instead.
    protected override void OnDestroyed() => ReleasePending();

    private IEnumerator FetchAdConfig(string url)
    {
        var request = Runtime.Web.Get(url, MaxDocumentBytes);
        _request = request;
        yield return request.Send();
        try
        {
            if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
            {
                yield break;
            }
            // Throws on an empty or unreadable body; that ends the task and the defaults stay.
            var adConfig = JsonRecordReader.Read(request.Text, AdConfigJsonContext.Default.AdConfig);
            // Stored unchecked: a missing member reads as null, which the settings store keeps as the empty text.
            Runtime.Settings.SetString(SettingKeys.BannerID, adConfig.BannerID);
            Runtime.Settings.SetString(SettingKeys.InterstitialID, adConfig.InterstitialID);
        }
        finally
        {
            // Released on every way out, a failed parse included.
            request.Dispose();
            if (ReferenceEquals(_request, request))
            {
                _request = null;
            }
        }
    }

    private void ReleasePending()
    {
        var request = _request;
        _request = null;
        request?.Dispose();
    }
}
