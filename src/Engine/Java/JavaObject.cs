namespace Engine.Java;

/// <summary>
/// A handle on a Java object. The side that made it (the device) keeps its native state in
/// <see cref="Payload"/>; callers only see its class's fields and methods.
/// </summary>
public sealed class JavaObject
{
    private readonly JavaClassDefinition _class;

    public JavaObject(JavaClassDefinition javaClass, object? payload = null)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        _class = javaClass;
        Payload = payload;
    }

    public string ClassName => _class.Name;

    public object? Payload { get; }

    public T Call<T>(string method, params object?[]? args) => _class.Call<T>(this, method, args);

    public void Call(string method, params object?[]? args) => _class.Invoke(this, method, args, typeof(void));

    public T Get<T>(string field) => _class.ReadField<T>(this, field);

    public override string ToString() => $"{ClassName} object";
}
