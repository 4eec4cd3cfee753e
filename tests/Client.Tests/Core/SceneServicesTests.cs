/*
 * Exercises the object pool, the timer component, a component that carries its element over a
 * scene load, and the clipboard helper, each inside a headless engine host. xUnit builds a new
 * instance of the class for each test and disposes it afterwards, so each test works in a host of
 * its own. The elements are created without naming that host, and frames pass when a test calls
 * Step or Advance.
 */
using System.Numerics;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Utils;
using Timer = TexasHoldem.Utils.Timer;

namespace Client.Tests.Core;

public sealed class SceneServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Singleton_finds_the_live_component_and_a_new_one_after_the_old_is_destroyed()
    {
        Assert.Null(Singleton<PoolManager>.Instance);

        var first = new Element("Pools").AddComponent<PoolManager>();
        Assert.Same(first, PoolManager.Instance);

        // The first manager has to be gone before the second is added, or the lookup could still
        // find the first.
        Element.DestroyImmediate(first.Element);
        var second = new Element("Pools again").AddComponent<PoolManager>();
        Assert.Same(second, PoolManager.Instance);
    }

    [Fact]
    public void Pool_manager_spawns_copies_releases_them_under_its_root_and_reports_status()
    {
        var manager = new Element("Pools").AddComponent<PoolManager>();
        manager.root = new Element("PoolRoot");
        var template = new Element("Row");
        var list = new Element("List");

        var one = PoolManager.SpawnObject(template);
        one.SetParent(list);
        var two = PoolManager.SpawnObject(template, new Vector3(10, 20, 0), Quaternion.Identity);
        Assert.NotSame(one, two);
        Assert.True(two.ActiveSelf);
        Assert.Equal(new Vector3(10, 20, 0), two.Rect.Position);

        using var log = new LogCapture();
        PoolManager.ReleaseObject(one);
        // The second release is deliberate: the object is already back in its pool, so the call
        // must leave it there and only write the warning checked below.
        PoolManager.ReleaseObject(one);
        Assert.False(one.ActiveSelf);
        Assert.Same(manager.root, one.Parent);
        Assert.Equal(["No pool contains the object: " + one.Name], log.Warnings);
        // The released copy is handed out again instead of a third being made, which is why the
        // status below counts 2 in use out of 2.
        Assert.Same(one, PoolManager.SpawnObject(template));

        PoolManager.WarmPool(new Element("Card"), 0);
        PoolManager.PrintStatus();
        Assert.Equal(
            ["Object Pool for Prefab: Row In Use: 2 Total 2", "Object Pool for Prefab: Card In Use: 0 Total 0"],
            log.Infos);
        // The first SpawnObject call already made a pool for this template, so warming it now is
        // refused.
        var error = Assert.Throws<InvalidOperationException>(() => PoolManager.WarmPool(template, 3));
        Assert.Equal("Pool for prefab Row has already been created", error.Message);
    }

    [Fact]
    public void The_timer_counts_on_the_frame_loop()
    {
        var timer = new Element("Timer").AddComponent<Timer>();
        var finished = 0;
        timer.OnTimerFinished += () => finished++;
        timer.SetNewTime(1f);
        timer.StartTimer();

        // Passing the 1 second duration by a margin keeps rounding in the frame steps from leaving
        // the timer short.
        _host.Advance(TimeSpan.FromSeconds(1.1));

        Assert.Equal(1, finished);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void An_object_with_a_dont_destroyer_survives_a_scene_load()
    {
        _host.Scenes.Register("Next", _ => { });
        var kept = new Element("AppsFlyerService");
        kept.AddComponent<DontDestroyer>();
        var dropped = new Element("SceneOnly");
        _host.Step();

        _host.Scenes.Load("Next");
        _host.Step();

        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
    }

    [Fact]
    public void Copy_to_clipboard_replaces_the_clipboard_text()
    {
        CopyToClipboard.CopyText("user-42");
        Assert.Equal("user-42", _host.Device.Clipboard.GetText());
    }
}
