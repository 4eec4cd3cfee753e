using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A looping clip's events fire for as long as a table is open: they must cost the heap nothing.</summary>
public class ClipEventAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ClipEventAllocationTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private sealed class Receiver : Component
    {
        public int Plain, Named, Whole, Number;
        public void OnPulse() => Plain++;
        public void PlaySound(string name) => Named += name.Length > 0 ? 1 : 0;
        public void OnEvent(ClipEvent e) => Whole += e.Time >= 0 ? 1 : 0;
        public void OnCount(int n) => Number += n;
    }

    // Has none of the events: passed over without a word each cycle.
    private sealed class Bystander : Component;

    [Fact]
    public void A_looping_clip_s_events_of_every_kind_allocate_nothing_once_running()
    {
        var e = new Element("Pocket");
        var r = e.AddComponent<Receiver>();
        e.AddComponent<Bystander>();
        var clip = new AnimationClip("glow", WrapMode.Loop) { Length = 0.1f }
            .AddEvent(0f, "OnPulse")
            .AddEvent(0.02f, "PlaySound", "flip")
            .AddEvent(0.04f, "OnEvent")
            .AddEvent(0.06f, "OnCount", 1)
            .AddEvent(0.08f, "NobodyListens");
        e.SetActive(false);
        e.AddComponent<ClipPlayer>().Clip = clip;
        e.SetActive(true);
        for (int i = 0; i < 60; i++) _host.Step(TimeSpan.FromSeconds(1 / 60.0));
        var fired = r.Plain;

        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) _host.Step(TimeSpan.FromSeconds(1 / 60.0));
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten cycles of five events a second: 500 dispatches in the span.
        Assert.True(r.Plain - fired >= 90, $"the clip fired {r.Plain - fired} times");
        Assert.True(r.Named > 0 && r.Whole > 0 && r.Number > 0);
        Assert.True(bytes == 0, $"{bytes} B over {frames} frames");
    }
}
