/*
 * Pins down when component hooks run: on activation, within a frame, on destruction, and on pause,
 * focus and quit. Probe writes each hook to its journal, and the tests compare that journal after
 * steps of a HeadlessHost, often clearing it first to isolate one phase. Awake and OnEnable come
 * as soon as an active element gets the component, while Start waits for a frame. Two further
 * components throw or change the scene during Update, to show that the frame still completes.
 */
using Engine;

namespace Engine.Tests.Runtime;

/// <summary>Records every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Every new instance begins with its own list, so entries of different probes mix only if a
    /// test assigns them the same one.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "p";

    /// <summary>
    /// Reads Id at the time of the call: changing it after AddComponent leaves the Awake and
    /// OnEnable entries under the old name.
    /// </summary>
    private void Log(string hook) => Journal.Add($"{Id}.{hook}");

    protected override void Awake() => Log("Awake");
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() => Log("Start");
    protected override void Update() => Log("Update");
    protected override void LateUpdate() => Log("LateUpdate");
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Log($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Log($"Focus({focused})");
    protected override void OnApplicationQuit() => Log("Quit");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _host;

    public LifecycleTests() => _host = new HeadlessHost(new GameHostOptions { Log = _log });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_order_awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        var e = new Element("a");
        var p = e.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);

        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], p.Journal);

        p.Journal.Clear();
        // Destroy only marks the element. It still gets Update and LateUpdate in the next frame,
        // and OnDisable and OnDestroy follow at that frame's end.
        Element.Destroy(e);
        Assert.False(e.IsDestroyed);
        Assert.True(e.IsDestroyPending);
        Assert.Empty(p.Journal);
        _host.Step();
        Assert.Equal(["p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], p.Journal);
        Assert.True(e.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.DoesNotContain(e, _host.Scenes.ActiveScene.RootElements);

        p.Journal.Clear();
        _host.Step();
        Assert.Empty(p.Journal);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Inactive_element_defers_awake_until_first_activation_and_start_runs_once()
    {
        var parent = new Element("parent");
        parent.SetActive(false);
        var child = new Element("child", parent);
        var p = child.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(p.Journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; it is inactive only through its parent, so activating
        // the parent is enough to wake it.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], p.Journal);
        _host.Step();
        // Switching off and on again repeats OnDisable and OnEnable, but neither Awake nor Start.
        parent.SetActive(false);
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"], p.Journal);
    }

    [Fact]
    public void Disabled_component_is_awoken_but_neither_enabled_nor_started_until_enabled()
    {
        var e = new Element("a");
        // Deferring lets Enabled be cleared before activation; otherwise OnEnable would already
        // have run inside AddComponent.
        using (_host.DeferActivation())
        {
            var q = e.AddComponent<Probe>();
            q.Enabled = false;
        }
        var p = e.GetComponent<Probe>()!;
        _host.Step();
        Assert.Equal(["p.Awake"], p.Journal);
        p.Enabled = true;
        _host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], p.Journal);
        p.Enabled = false;
        _host.Step();
        Assert.Equal("p.OnDisable", p.Journal[^1]);
    }

    [Fact]
    public void Never_awoken_component_gets_no_destroy_hook()
    {
        var e = new Element("a");
        e.SetActive(false);
        var p = e.AddComponent<Probe>();
        Element.DestroyImmediate(e);
        // OnDestroy is paired with Awake: a component that never awoke is destroyed without any
        // hook.
        Assert.Empty(p.Journal);
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_component_alone_keeps_the_element()
    {
        var e = new Element("a");
        var p = e.AddComponent<Probe>();
        Element.Destroy(p);
        // Destroying a component is deferred like destroying an element, so it can still be found
        // and runs one whole frame before it goes.
        Assert.Same(p, e.GetComponent<Probe>());
        _host.Step();
        Assert.Null(e.GetComponent<Probe>());
        Assert.False(e.IsDestroyed);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], p.Journal);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_live_component_including_kept_ones()
    {
        var kept = new Element("kept");
        var k = kept.AddComponent<Probe>();
        k.Id = "k";
        Element.DontDestroyOnLoad(kept);
        var live = new Element("live").AddComponent<Probe>();
        var off = new Element("off");
        off.SetActive(false);
        var o = off.AddComponent<Probe>();
        _host.Step();
        k.Journal.Clear();
        live.Journal.Clear();

        _host.SetPaused(true);
        _host.SetFocused(false);
        _host.Quit();
        // The repeated call must not deliver a second Quit hook, as the single entry below shows.
        _host.Quit();

        // These hooks arrive during the calls themselves, with no step in between. The inactive
        // probe never awoke and receives none.
        Assert.Equal(["k.Pause(True)", "k.Focus(False)", "k.Quit"], k.Journal);
        Assert.Equal(["p.Pause(True)", "p.Focus(False)", "p.Quit"], live.Journal);
        Assert.Empty(o.Journal);
        Assert.True(_host.IsQuitRequested);
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected override void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var t = new Element("t").AddComponent<Thrower>();
        var p = new Element("p").AddComponent<Probe>();
        _host.RunFrames(2);
        // A throw does not disable the component: it is updated again in the second frame, which
        // gives one logged error per frame.
        Assert.Equal(2, t.Updates);
        Assert.Equal(2, p.Journal.Count(j => j == "p.Update"));
        Assert.Equal(2, _log.Errors.Count);
        Assert.Contains("Thrower.Update", _log.Errors[0]);
    }

    private sealed class SelfDestroyer : Component
    {
        public Probe? Other;

        /// <summary>
        /// Combines three changes in the middle of the update pass: another element removed at
        /// once, its own removal deferred to the end of the frame, and a new element added.
        /// </summary>
        protected override void Update()
        {
            Element.DestroyImmediate(Other!.Element);
            Element.Destroy(Element);
            new Element("spawned").AddComponent<Probe>().Id = "s";
        }
    }

    [Fact]
    public void Changing_the_scene_during_update_is_safe()
    {
        var d = new Element("d").AddComponent<SelfDestroyer>();
        var victim = new Element("v").AddComponent<Probe>();
        victim.Id = "v";
        d.Other = victim;
        _host.Step();
        // d was created first and updates first, so the victim is gone before its turn and must be
        // skipped.
        Assert.DoesNotContain("v.Update", victim.Journal);
        Assert.Equal("v.OnDestroy", victim.Journal[^1]);
        Assert.True(d.IsDestroyed);
        // Single holds because the victim is already destroyed, leaving the spawned probe as the
        // only one. Its update is checked after a further step, so the test does not settle
        // whether it also ran in the frame that created it.
        var spawned = _host.FindAll<Probe>().Single();
        _host.Step();
        Assert.Contains("s.Update", spawned.Journal);
        Assert.Empty(_log.Errors);
    }
}
