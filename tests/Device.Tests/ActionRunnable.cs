using Engine.Java;

namespace Device.Tests;

public sealed class ActionRunnable(string name, Action body) : JavaRunnable
{
    public override string Name => name;

    public override void Run() => body();
}
