namespace Engine.Java;

/// <summary>A method of a declared class: its parameter types, result type and native body.</summary>
internal sealed class JavaMethod(string name, Type returnType, Type[] parameters, bool isStatic, Func<JavaObject?, object?[], object?> body)
{
    public string Name { get; } = name;

    /// <summary>typeof(void) for methods without a result.</summary>
    public Type ReturnType { get; } = returnType;

    public IReadOnlyList<Type> Parameters { get; } = parameters;

    public bool IsStatic { get; } = isStatic;

    public bool Accepts(object?[] args)
    {
        if (args.Length != Parameters.Count)
        {
            return false;
        }
        for (var i = 0; i < args.Length; i++)
        {
            if (!JavaTypes.Fits(Parameters[i], args[i]))
            {
                return false;
            }
        }
        return true;
    }

    public object? Invoke(JavaObject? self, object?[] args) => body(self, args);
}
