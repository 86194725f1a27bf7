namespace Engine.Java;

/// <summary>
/// A handle on a Java class by name. It is made on the bridge current on this thread and, when used,
/// answers for the bridge current at that moment (so a handle kept in a static serves whichever
/// runtime runs its frame), or for the bridge it was made on where no frame runs.
/// </summary>
public sealed class JavaClass
{
    private readonly JavaBridge _madeOn;

    /// <exception cref="InvalidOperationException">No runtime's frame runs on this thread.</exception>
    /// <exception cref="JavaException">No such class on the device.</exception>
    public JavaClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        _madeOn = JavaBridge.Current ?? throw new InvalidOperationException(
            $"Cannot make a handle on Java class {className}: no engine runtime is running on this thread.");
        _madeOn.Resolve(className);
        _madeOn.CountHandle(className);
        Name = className;
    }

    public string Name { get; }

    public T GetStatic<T>(string field) => Definition().ReadField<T>(null, field);

    public T CallStatic<T>(string method, params object?[]? args) => Definition().Call<T>(null, method, args);

    public void CallStatic(string method, params object?[]? args) => Definition().Invoke(null, method, args, typeof(void));

    public override string ToString() => $"class {Name}";

    private JavaClassDefinition Definition() => (JavaBridge.Current ?? _madeOn).Resolve(Name);
}
