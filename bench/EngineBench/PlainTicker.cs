namespace EngineBench;

/// <summary>The reference: an object with one virtual hook, called from a plain loop.</summary>
public abstract class PlainTicker
{
    public abstract void OnFrame();
}
