namespace Engine.Java;

/// <summary>A Java runnable whose body is native code; handed to Java calls such as "runOnUiThread".</summary>
public abstract class JavaRunnable
{
    /// <summary>Names the runnable in logs when its body fails.</summary>
    public virtual string Name => GetType().Name;

    public abstract void Run();

    public override string ToString() => Name;
}
