/*
 * Checks how scenes are registered, loaded and replaced, and which elements and components outlive
 * a change of scene. The constructor registers two builders that each make a root element with a
 * Probe, whose Journal shows the order of the lifecycle calls. Tests then load by name, at once or
 * asynchronously, and step the host by hand, so they can say in which frame something happens.
 * Errors go to a shared memory log.
 */
using Engine;

namespace Engine.Tests.Runtime;

public sealed class SceneTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly HeadlessHost _host;

    public SceneTests()
    {
        _host = new HeadlessHost(new GameHostOptions { Log = _log });
        // The builder runs when the scene is loaded, not here.
        _host.Scenes.Register("A", s =>
        {
            var root = new Element("rootA");
            var p = root.AddComponent<Probe>();
            p.Id = "a";
            // Fields set by the builder are visible in Awake: activation waits for the builder.
            Assert.Empty(p.Journal);
        });
        _host.Scenes.Register("B", _ => new Element("rootB").AddComponent<Probe>().Id = "b");
    }

    public void Dispose() => _host.Dispose();

    private sealed class Manager : Component
    {
        public static int Awakes;

        protected override void Awake() => Awakes++;
    }

    [Fact]
    public void Load_replaces_the_scene_objects_but_keeps_kept_ones()
    {
        var kept = new Element("kept");
        var manager = kept.AddComponent<Manager>();
        // Must come before the load, which destroys what is left in the current scene, as it does
        // with the loose element.
        Element.DontDestroyOnLoad(kept);
        var loose = new Element("loose");

        // A direct load needs no frame: when it returns, the builder, Awake and OnEnable have run.
        var a = _host.Scenes.Load("A")!;
        Assert.True(loose.IsDestroyed);
        var rootA = a.Find("rootA")!;
        var probeA = rootA.GetComponent<Probe>()!;
        Assert.Equal(["a.Awake", "a.OnEnable"], probeA.Journal);
        _host.Step();

        _host.Scenes.Load("B");
        Assert.True(rootA.IsDestroyed);
        // Only the tail is compared, since the step above may have added entries of its own.
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], probeA.Journal.TakeLast(2));
        Assert.False(a.IsLoaded);
        Assert.Equal("B", _host.Scenes.ActiveScene.Name);
        Assert.False(kept.IsDestroyed);
        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, Component.FindFirst<Manager>());
        Assert.Equal("DontDestroyOnLoad", kept.Scene.Name);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var loaded = new List<string>();
        _host.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var op = _host.Scenes.LoadAsync("A");
        // Set before the first frame runs, so the load cannot activate in the meantime.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        _host.RunFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(loaded);
        Assert.Equal("Untitled", _host.Scenes.ActiveScene.Name);

        // One step after permission is enough to activate the scene, raise SceneLoaded and
        // complete the task.
        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["A"], loaded);
        Assert.True(op.Task.IsCompletedSuccessfully);
        Assert.Same(_host.Scenes.ActiveScene, op.Scene);
    }

    [Fact]
    public void Awaiting_an_async_load_resumes_in_the_frame_the_scene_activates()
    {
        int? resumedFrame = null;
        async Task Go()
        {
            await _host.Scenes.LoadAsync("B");
            resumedFrame = Time.FrameCount;
        }

        Task t;
        // Go starts inside the main context so that its await captures it and resumes within a
        // host frame. The using ends before the frames are run.
        using (_host.EnterMainContext()) t = Go();
        _host.RunFrames(3);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(3, resumedFrame);
        Assert.NotNull(Element.FindByName("rootB"));
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        Assert.Null(_host.Scenes.Load("Nope"));
        // An unknown name gives an operation that is already finished and has no scene, so a
        // caller that waits for it does not hang. Both calls log an error, hence two.
        var op = _host.Scenes.LoadAsync("Nope");
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void FindFirst_finds_only_live_components()
    {
        Assert.Null(Component.FindFirst<Manager>());
        var off = new Element("off");
        off.SetActive(false);
        var hidden = off.AddComponent<Manager>();
        Assert.Null(Component.FindFirst<Manager>());
        Assert.Same(hidden, Component.FindFirst<Manager>(includeInactive: true));

        var on = new Element("on").AddComponent<Manager>();
        Assert.Same(on, Component.FindFirst<Manager>());
        // A destroyed component is no longer found even before the next step, and the step does
        // not bring it back.
        Element.Destroy(on.Element);
        Assert.Null(Component.FindFirst<Manager>());
        _host.Step();
        Assert.Null(Component.FindFirst<Manager>());
    }
}
