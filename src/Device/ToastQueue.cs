namespace Device;

/// <summary>Toasts shown on the device UI thread, waiting for the main thread to draw them. Thread-safe.</summary>
public sealed class ToastQueue
{
    private readonly object _gate = new();
    private readonly Queue<ToastMessage> _waiting = new();
    private readonly List<ToastMessage> _posted = [];

    /// <summary>Toasts not yet taken for the screen, oldest first.</summary>
    public IReadOnlyList<ToastMessage> Waiting
    {
        get
        {
            lock (_gate)
            {
                return [.. _waiting];
            }
        }
    }

    /// <summary>Every toast ever shown, in order.</summary>
    public IReadOnlyList<ToastMessage> Posted
    {
        get
        {
            lock (_gate)
            {
                return [.. _posted];
            }
        }
    }

    public void Enqueue(ToastMessage toast)
    {
        ArgumentNullException.ThrowIfNull(toast);
        lock (_gate)
        {
            _waiting.Enqueue(toast);
            _posted.Add(toast);
        }
    }

    public bool TryDequeue(out ToastMessage toast)
    {
        lock (_gate)
        {
            return _waiting.TryDequeue(out toast!);
        }
    }
}
