namespace Engine.Java;

/// <summary>How native values map onto Java parameter types, and their Java names for error texts.</summary>
internal static class JavaTypes
{
    public static string NameOf(Type type)
    {
        if (type == typeof(void))
        {
            return "void";
        }
        if (type == typeof(int))
        {
            return "int";
        }
        if (type == typeof(long))
        {
            return "long";
        }
        if (type == typeof(bool))
        {
            return "boolean";
        }
        if (type == typeof(float))
        {
            return "float";
        }
        if (type == typeof(double))
        {
            return "double";
        }
        if (type == typeof(string))
        {
            return "java.lang.String";
        }
        if (type == typeof(JavaObject))
        {
            return "java.lang.Object";
        }
        if (typeof(JavaRunnable).IsAssignableFrom(type))
        {
            return "java.lang.Runnable";
        }
        return Nullable.GetUnderlyingType(type) is { } inner ? NameOf(inner) : type.FullName ?? type.Name;
    }

    /// <summary>The Java type a call argument presents: objects by their own class name.</summary>
    public static string NameOfArgument(object? arg) => arg switch
    {
        null => "null",
        JavaObject obj => obj.ClassName,
        _ => NameOf(arg.GetType()),
    };

    /// <summary>Exact types only, as a JNI signature would; null fits any reference parameter.</summary>
    public static bool Fits(Type parameter, object? arg) =>
        arg is null ? !parameter.IsValueType : parameter.IsInstanceOfType(arg);

    public static string Signature(string method, IEnumerable<object?> args) =>
        $"{method}({string.Join(", ", args.Select(NameOfArgument))})";
}
