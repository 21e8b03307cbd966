using BenchmarkDotNet.Attributes;
using Helpers;

namespace Ringlet.Bench;

/// <summary>Firing a channel must allocate nothing, whatever the number of handlers.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    // Channels are settable fields: "channel += handler" assigns the channel back to the field.
    private OrvoEvent _none = new();
    private OrvoEvent<int> _one = new();
    private OrvoEvent<int> _three = new();
    private OrvoEvent<int, float> _threeTwoArguments = new();
    private OrvoEvent _once = new();
    private Action _onceHandler = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        _one += Add;
        for (var i = 0; i < 3; i++)
        {
            _three += Add;
            _threeTwoArguments += AddBoth;
        }
        _onceHandler = Increment;
    }

    private void Add(int value) => _sum += value;

    private void AddBoth(int value, float scale) => _sum += (int)(value * scale);

    private void Increment() => _sum++;

    [Benchmark(Baseline = true)]
    public void NoHandlers() => _none.SafeInvoke();

    [Benchmark]
    public void OneHandler() => _one.SafeInvoke(1);

    [Benchmark]
    public void ThreeHandlers() => _three.SafeInvoke(1);

    [Benchmark]
    public void ThreeHandlersTwoArguments() => _threeTwoArguments.SafeInvoke(1, 2f);

    /// <summary>A once-handler added and fired each time: the once-list reuses its array.</summary>
    [Benchmark]
    public int OnceHandler()
    {
        _once.InvokeOnce += _onceHandler;
        _once.SafeInvoke();
        return _sum;
    }
}
