using BenchmarkDotNet.Attributes;
using Core;

namespace Bench;

/// <summary>The event bus raise (no allocation) and the main-thread queue's per-frame drain.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private int _calls;
    private StringEvent1 _before = null!;
    private MainThreadDispatcher _dispatcher = null!;
    private Action _work = null!;

    [GlobalSetup]
    public void Setup()
    {
        _before = EventManager.OnUpdateHeaderChips;
        for (var i = 0; i < 4; i++)
        {
            EventManager.OnUpdateHeaderChips += _ => _calls++;
        }

        _dispatcher = new MainThreadDispatcher();
        _work = () => _calls++;
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.OnUpdateHeaderChips = _before;

    /// <summary>One raise to the preset and four listeners.</summary>
    [Benchmark]
    public void RaiseWithFourListeners() => EventManager.OnUpdateHeaderChips("$1,000");

    /// <summary>100 items queued, then one drain (one frame's worth of realtime messages).</summary>
    [Benchmark]
    public void EnqueueAndDrain100()
    {
        for (var i = 0; i < 100; i++)
        {
            _dispatcher.Enqueue(_work);
        }

        MainThreadDispatcher.DrainQueue();
    }
}
