/*
 * Checks how a clip player combines layers: one clip at a time runs on each layer, and a higher
 * layer's value covers a lower one's on the same property. The tests play position clips on one
 * element, step a headless host by hand and read the resulting X, which tells which layer won and
 * how far its clip has got. The state returned by Play is kept to follow time and playing across
 * later calls. The host must be current before elements are made, which the constructor sees to.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ClipLayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ClipLayerTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Step(double seconds) => _host.Step(TimeSpan.FromSeconds(seconds));

    private sealed class Receiver : Component
    {
        public int Flips;
        public void OnFlip() => Flips++;
    }

    /// <summary>
    /// The position runs evenly from 0 to x, so X shows the clip's time: with length 1 and x 100,
    /// 0.25 seconds give 25.
    /// </summary>
    private static AnimationClip Move(string name, float length, float x) =>
        new AnimationClip(name).AnimatePosition("", (0f, Vector2.Zero), (length, new Vector2(x, 0)));

    /// <summary>
    /// Automatic play is off, so a clip runs only when a test calls Play.
    /// </summary>
    private static ClipPlayer Player(Element e)
    {
        var p = e.AddComponent<ClipPlayer>();
        p.PlayAutomatically = false;
        return p;
    }

    [Fact]
    public void A_higher_layer_overlays_the_base_layer_whatever_the_order_of_the_calls()
    {
        var e = new Element("Pot");
        var player = Player(e);
        var flip = Move("flip", 1f, 100);
        var idle = new AnimationClip("idle", WrapMode.Loop).AnimatePosition("", (0f, new Vector2(-5, 0)), (1f, new Vector2(-5, 0)));
        Step(0.01);
        var top = player.Play(flip, 1);
        var bottom = player.Play(idle, 0);
        Step(0.5);
        // The base clip was played last and holds X at -5, yet the flip on layer 1 decides: half
        // of its second gives 50.
        Assert.Equal(50f, e.Rect.AnchoredPosition.X, 3);
        Assert.True(top.IsPlaying);
        Assert.True(bottom.IsPlaying);
        Assert.Same(top, player.GetCurrentState(1));
        Assert.Equal(1f, top.Length);

        // another clip on the base layer leaves the upper layer alone
        var sleep = Move("sleep", 2f, 0);
        player.Play(sleep, 0);
        // A layer holds one current clip, so playing sleep on layer 0 stops idle there.
        Assert.False(bottom.IsPlaying);
        Assert.True(top.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clips_played_by_name_apply_in_layer_order_whatever_the_order_of_adding(bool baseFirst)
    {
        var e = new Element("Pot");
        var player = Player(e);
        var flip = Move("flip", 1f, 100);
        var idle = new AnimationClip("idle", WrapMode.Loop).AnimatePosition("", (0f, new Vector2(-5, 0)), (1f, new Vector2(-5, 0)));
        // Both orders of adding must give the same numbers, so the layer decides and not the place
        // in the list.
        if (baseFirst)
        {
            player.AddClip(idle, layer: 0);
            player.AddClip(flip, layer: 1);
        }
        else
        {
            player.AddClip(flip, layer: 1);
            player.AddClip(idle, layer: 0);
        }
        Step(0.01);
        player.Play("flip");
        Step(0.25);
        player.Play("idle");
        Assert.Equal(25f, e.Rect.AnchoredPosition.X, 3); // the first frame of the base does not cover the overlay
        Step(0.25);
        Assert.Equal(50f, e.Rect.AnchoredPosition.X, 3);

        // moving a clip to another layer after adding it takes effect too
        player["idle"]!.Layer = 2;
        Step(0.25);
        // The flip would stand at 75 by now, but idle has moved to layer 2, above it, and its
        // constant -5 covers it.
        Assert.Equal(-5f, e.Rect.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Playing_the_current_clip_again_keeps_its_time_and_only_a_time_reset_replays_it()
    {
        var e = new Element("Pot");
        var r = e.AddComponent<Receiver>();
        var player = Player(e);
        var flip = Move("flip", 1f, 100).AddEvent(0f, "OnFlip");
        Step(0.01);
        var s = player.Play(flip, 1);
        Step(0.4);
        // Playing the clip that is already current gives back the same state and does not rewind
        // it, so its time stays at 0.4.
        Assert.Same(s, player.Play(flip, 1));
        Assert.Equal(0.4f, s.Time, 3);
        // The clip runs past its end at 1 and stops. Its event at 0 fired when it began and must
        // not fire again.
        Step(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, r.Flips);

        player.Play(flip, 1); // at its end already: nothing moves
        Step(0.2);
        Assert.Equal(100f, e.Rect.AnchoredPosition.X);
        Assert.Equal(1, r.Flips);

        // Setting the time to 0 starts the finished state again and makes the event at 0 due once
        // more, hence the second flip count below.
        player.Play(flip, 1).Time = 0; // the pot's second flip
        Assert.True(s.IsPlaying);
        Step(0.25);
        Assert.Equal(25f, e.Rect.AnchoredPosition.X, 3);
        Assert.Equal(2, r.Flips);
    }

    [Fact]
    public void A_clip_stopped_by_another_on_its_layer_starts_again_from_zero()
    {
        var e = new Element("Chip");
        var player = Player(e);
        var enter = Move("enter", 1f, 100);
        var idle = Move("idle", 1f, 0);
        Step(0.01);
        var s = player.Play(enter, 0);
        Step(0.6);
        player.Play(idle, 0);
        // Nothing was played on layer 1, and a layer without a clip has no state.
        Assert.Null(player.GetCurrentState(1));
        player.Play(enter, 0);
        // The same state object had reached 0.6 before idle replaced it. Being replaced on its
        // layer, unlike being played again while current, loses that time.
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Copies_of_a_template_play_their_clips_on_their_own()
    {
        var template = new Element("Card");
        var player = Player(template);
        var deal = Move("deal", 1f, 100);
        // The clip is already playing when the template is copied, so the test would show a state
        // shared between the two players.
        player.Play(deal, 0);
        var copy = Element.Instantiate(template).GetComponent<ClipPlayer>()!;
        Step(0.01);
        Step(0.5);
        copy.Stop();
        Assert.True(player.GetCurrentState(0) is { IsPlaying: true });
        Assert.Null(copy.GetCurrentState(0));
        copy.Play(deal, 0).Time = 0.9f;
        // The original has run 0.01 + 0.5 seconds. Neither stopping the copy nor setting its time
        // to 0.9 may change that.
        Assert.Equal(0.51f, player.GetCurrentState(0)!.Time, 3);
    }
}
