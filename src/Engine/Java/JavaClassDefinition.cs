namespace Engine.Java;

/// <summary>
/// A Java class as the device declares it: fields whose values are read on access and methods with
/// fixed parameter types and native bodies. Built before it is registered; fixed afterwards, so any
/// thread may read it.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, JavaField> _fields = new(StringComparer.Ordinal);
    private readonly List<JavaMethod> _methods = [];

    public JavaClassDefinition(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The Java class name, e.g. "android.os.Build$VERSION".</summary>
    public string Name { get; }

    internal bool IsSealed { get; private set; }

    public JavaClassDefinition StaticField<T>(string name, Func<T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        return AddField(new JavaField(name, typeof(T), isStatic: true, _ => read()));
    }

    public JavaClassDefinition Field<T>(string name, Func<JavaObject, T> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        return AddField(new JavaField(name, typeof(T), isStatic: false, self => read(self!)));
    }

    public JavaClassDefinition StaticMethod<TResult>(string name, Type[] parameters, Func<object?[], TResult> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return AddMethod(new JavaMethod(name, typeof(TResult), parameters, isStatic: true, (_, args) => body(args)));
    }

    public JavaClassDefinition StaticMethod(string name, Type[] parameters, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return AddMethod(new JavaMethod(name, typeof(void), parameters, isStatic: true, (_, args) =>
        {
            body(args);
            return null;
        }));
    }

    public JavaClassDefinition Method<TResult>(string name, Type[] parameters, Func<JavaObject, object?[], TResult> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return AddMethod(new JavaMethod(name, typeof(TResult), parameters, isStatic: false, (self, args) => body(self!, args)));
    }

    public JavaClassDefinition Method(string name, Type[] parameters, Action<JavaObject, object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return AddMethod(new JavaMethod(name, typeof(void), parameters, isStatic: false, (self, args) =>
        {
            body(self!, args);
            return null;
        }));
    }

    internal void Seal() => IsSealed = true;

    internal T ReadField<T>(JavaObject? self, string name)
    {
        var isStatic = self is null;
        if (!_fields.TryGetValue(name, out var field) || field.IsStatic != isStatic || !typeof(T).IsAssignableFrom(field.Type))
        {
            throw JavaException.NoSuchField(name);
        }
        return Cast<T>(field.Read(self), $"field {name}");
    }

    /// <param name="result">typeof(void) when the caller takes no result.</param>
    internal object? Invoke(JavaObject? self, string name, object?[]? args, Type result)
    {
        // A lone null passed to a params array arrives as a null array: it meant one null argument.
        args ??= [null];
        var isStatic = self is null;
        var sameArgs = _methods.Where(m => m.Name == name && m.IsStatic == isStatic && m.Accepts(args)).ToList();
        var method = sameArgs.FirstOrDefault(m => result == typeof(void) || result.IsAssignableFrom(m.ReturnType));
        if (method is null)
        {
            var signature = JavaTypes.Signature(name, args);
            throw sameArgs.Count > 0
                ? JavaException.NoSuchMethod($"{signature} returns {JavaTypes.NameOf(sameArgs[0].ReturnType)}, not {JavaTypes.NameOf(result)}")
                : JavaException.NoSuchMethod(signature);
        }
        return method.Invoke(self, args);
    }

    internal T Call<T>(JavaObject? self, string name, object?[]? args) =>
        Cast<T>(Invoke(self, name, args, typeof(T)), $"method {name}");

    private T Cast<T>(object? value, string member)
    {
        if (value is T typed)
        {
            return typed;
        }
        if (value is null && default(T) is null)
        {
            return default!;
        }
        throw new InvalidOperationException($"{Name}: {member} produced {value?.GetType().Name ?? "null"}, not the {typeof(T).Name} it declares.");
    }

    private JavaClassDefinition AddField(JavaField field)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrWhiteSpace(field.Name);
        if (!_fields.TryAdd(field.Name, field))
        {
            throw new ArgumentException($"{Name} already declares a field {field.Name}.");
        }
        return this;
    }

    private JavaClassDefinition AddMethod(JavaMethod method)
    {
        ThrowIfSealed();
        ArgumentException.ThrowIfNullOrWhiteSpace(method.Name);
        ArgumentNullException.ThrowIfNull(method.Parameters);
        _methods.Add(method);
        return this;
    }

    private void ThrowIfSealed()
    {
        if (IsSealed)
        {
            throw new InvalidOperationException($"{Name} is registered on a bridge and can no longer change.");
        }
    }
}
