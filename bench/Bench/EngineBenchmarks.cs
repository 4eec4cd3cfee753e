using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One steady frame of a headless host running 2,000 elements with 2,000 components.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>Overrides Update and LateUpdate with empty bodies, so the frame calls both.</summary>
    public sealed class Idle : Component
    {
        protected override void Update() { }

        protected override void LateUpdate() { }
    }

    /// <summary>Overrides nothing; the host never calls it per frame.</summary>
    public sealed class Inert : Component;

    [Params(true, false)]
    public bool WithUpdate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new GameHostOptions { Log = NullLog.Instance });
        var root = new Element("root");
        Element? group = null;
        for (var i = 0; i < 2000; i++)
        {
            if (i % 20 == 0) group = new Element("group" + i, root);
            var e = new Element("e" + i, i % 20 == 0 ? root : group);
            if (WithUpdate) e.AddComponent<Idle>();
            else e.AddComponent<Inert>();
        }
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
