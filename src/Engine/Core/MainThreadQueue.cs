using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Work posted from any thread, run on the main thread at a fixed point of a frame (after input,
/// before every-frame hooks): the next frame's drain, or this frame's when it was posted before the
/// drain ran, as by a first-frame hook or a button (the main ad service relies on that).
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(string Source, ComponentBase? Owner, Action Work)> _items = new();

    public int Pending => _items.Count;

    /// <param name="source">Named in the log if the work throws.</param>
    /// <param name="owner">The component the work is for, if any: a failure is logged with it, its object and its scene.</param>
    public void Post(Action work, string source = "posted work", ComponentBase? owner = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        _items.Enqueue((source, owner, work));
    }

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain(Action<string, ComponentBase?, Exception> onError)
    {
        // Most frames find nothing queued; IsEmpty is far cheaper than Count on this queue.
        if (_items.IsEmpty)
        {
            return;
        }
        var count = _items.Count;
        for (var i = 0; i < count && _items.TryDequeue(out var item); i++)
        {
            try
            {
                item.Work();
            }
            catch (Exception ex)
            {
                onError(item.Source, item.Owner, ex);
            }
        }
    }
}
