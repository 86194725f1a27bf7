using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Runtime;

namespace EngineBench;

/// <summary>
/// One engine frame (<see cref="EngineRuntime.RunFrame(double, FrameInput)"/>) over N live components against a plain
/// loop of the same virtual calls on N plain objects. The pointer rests on the canvas, as it does
/// whenever the mouse is over the window.
/// </summary>
public class FrameLoopBenchmarks
{
    private const double Delta = 1.0 / 60.0;

    private BenchScene? _scene;
    private EngineRuntime? _runtime;
    private FrameInput _input = new();
    private PlainTicker[] _plain = [];

    /// <summary>Component counts to run; the program sets them before the run.</summary>
    public static IReadOnlyList<int> Counts { get; set; } = [10, 1_000, 10_000, 100_000];

    [ParamsSource(nameof(CountValues))]
    public int Count { get; set; }

    public static IEnumerable<int> CountValues() => Counts;

    [GlobalSetup(Target = nameof(EngineFrame))]
    public void SetUpEngine()
    {
        _scene = BenchScene.Create(Count);
        _runtime = _scene.NewRuntime(BenchScene.Registry());
        _runtime.Start();
        _input = new FrameInput { Pointer = (180f, 320f) };
        // The first frame runs the first-frame hooks; from the second on, only the every-frame hooks.
        _runtime.RunFrame(Delta, _input);
        _runtime.RunFrame(Delta, _input);
    }

    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetUpPlain()
    {
        _plain = new PlainTicker[Count];
        for (var i = 0; i < Count; i++)
        {
            _plain[i] = (i % 4) switch
            {
                0 => new PlainTickerA(),
                1 => new PlainTickerB(),
                2 => new PlainTickerC(),
                _ => new PlainTickerD(),
            };
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _scene?.Dispose();
        _scene = null;
        _runtime = null;
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var items = _plain;
        for (var i = 0; i < items.Length; i++)
        {
            items[i].OnFrame();
        }
    }

    [Benchmark]
    public void EngineFrame() => _runtime!.RunFrame(Delta, _input);
}
