using Engine.Runtime;

namespace Faults.Tests.Scenes;

/// <summary>A component with a field of every kind scene data fills, and buttons of every argument kind.</summary>
public sealed class FuzzProbe : Component
{
    public string label = "";
    public int count;
    public float ratio;
    public double delay;
    public bool flag;

    public int Frames { get; private set; }

    public int Presses { get; private set; }

    protected override void OnFrame() => Frames++;

    public void Pressed() => Presses++;

    public void PressedWith(int value) => Presses += value == int.MinValue ? 1 : 1;

    public void Said(string text) => Presses += text.Length >= 0 ? 1 : 0;

    public void Scaled(float value) => Presses += float.IsNaN(value) ? 0 : 1;

    public void Switched(bool on) => Presses += on ? 1 : 1;
}
