using System.Collections.Concurrent;

namespace Engine.Java;

/// <summary>
/// The Java side of one runtime: the classes its device declares, looked up by name, and counters of
/// what crossed the bridge. Safe to use from any thread (the device UI thread calls into it too).
/// </summary>
public sealed class JavaBridge
{
    [ThreadStatic]
    private static JavaBridge? _current;

    private readonly ConcurrentDictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _handlesByClass = new(StringComparer.Ordinal);
    private int _handles;
    private int _runnables;

    /// <summary>The bridge of the runtime whose frame runs on this thread.</summary>
    public static JavaBridge? Current
    {
        get => _current;
        internal set => _current = value;
    }

    /// <summary>Class handles made on this bridge so far.</summary>
    public int ClassHandlesCreated => Volatile.Read(ref _handles);

    /// <summary>Runnables handed to the device's UI thread so far.</summary>
    public int RunnablesPosted => Volatile.Read(ref _runnables);

    /// <summary>Makes the class reachable by name. Its definition can no longer change.</summary>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!_classes.TryAdd(definition.Name, definition))
        {
            throw new InvalidOperationException($"A Java class named {definition.Name} is already registered.");
        }
        definition.Seal();
    }

    public bool Unregister(string className) => _classes.TryRemove(className, out _);

    public int HandlesCreatedFor(string className) => _handlesByClass.TryGetValue(className, out var n) ? n : 0;

    /// <summary>Called by the Java side when it queues a runnable on its UI thread.</summary>
    public void CountRunnablePosted() => Interlocked.Increment(ref _runnables);

    internal JavaClassDefinition Resolve(string className) =>
        _classes.TryGetValue(className, out var definition) ? definition : throw JavaException.ClassNotFound(className);

    internal void CountHandle(string className)
    {
        Interlocked.Increment(ref _handles);
        _handlesByClass.AddOrUpdate(className, 1, (_, n) => n + 1);
    }
}
