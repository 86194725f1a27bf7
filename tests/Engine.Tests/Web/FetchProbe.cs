using System.Collections;
using Engine.Runtime;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>A component whose task fetches an address the way the ad configuration does.</summary>
internal sealed class FetchProbe : Component
{
    public bool DoneWhenResumed { get; private set; }

    public WebResult Result { get; private set; }

    public string Text { get; private set; } = "";

    public IEnumerator Fetch(string url)
    {
        var request = Runtime.Web.Get(url);
        yield return request.Send();
        DoneWhenResumed = request.IsDone;
        Result = request.Result;
        Text = request.Text;
        request.Dispose();
    }
}
