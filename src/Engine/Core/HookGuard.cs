using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// Runs app code (hooks, delayed calls, task steps, button calls) so that an exception ends only that
/// call: it is logged once, naming the component, its object and its scene, and the frame goes on.
/// Once the app is ending, work cut short by it is no error and is logged as information.
/// </summary>
internal sealed class HookGuard(EngineLog log, Func<bool>? ending = null)
{
    public void Run(ComponentBase c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Failed(c, what, ex);
        }
    }

    /// <param name="c">The component the work belongs to, or null for work of nobody's.</param>
    public void Failed(ComponentBase? c, string what, Exception ex)
    {
        var text = $"{(c is null ? "" : Describe(c) + ": ")}{what} failed: {ex.GetType().Name}: {ex.Message}";
        if (ending?.Invoke() == true)
        {
            log.Info($"{text} (cut short: the app is ending)");
            return;
        }
        log.Error(text, ex.StackTrace);
    }

    /// <summary>Calls the method; what it throws comes out as it was thrown, not wrapped by reflection.</summary>
    public static void Invoke(MethodInfo method, ComponentBase target, params object?[] args) =>
        method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);

    public static string Describe(ComponentBase c) =>
        $"component {c.GetType().Name} on object '{c.Owner.Name}' in scene '{c.Owner.SceneName}'";
}
