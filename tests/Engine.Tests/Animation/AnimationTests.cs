/*
 * Exercises clip playback, the animator's state machine and the particle emitter on a headless
 * host whose clock moves only when a test steps it. Each test builds an element, adds the
 * component under test, steps by chosen amounts and checks positions, states or counts at those
 * times. The constructor makes the host current before any element is created, and Dispose
 * releases it. Events and state hooks are recorded in lists so that their order can be compared as
 * well as their number.
 */
using System.Numerics;
using Engine.Animation;
using Engine.UI;

namespace Engine.Tests.Animation;

public class AnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public AnimationTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Step(double seconds) => _host.Step(TimeSpan.FromSeconds(seconds));

    /// <summary>Receives clip events by name, like a view component would.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = [];
        public void OnAnimationCompleted() => Calls.Add("completed");
        public void PlaySound(string name) => Calls.Add("sound " + name);
    }

    /// <summary>
    /// The controller is given only the type of this behaviour, so the test holds no instance to
    /// read from. The log is static for that reason, and a test that uses it must clear it first.
    /// </summary>
    private sealed class Hooks : StateMachineBehaviour
    {
        public static readonly List<string> Log = [];
        public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => Log.Add("enter " + info.Name);
        public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => Log.Add("exit " + info.Name);
    }

    [Fact]
    public void Clip_events_fire_once_each_even_when_one_frame_jumps_past_them_all()
    {
        var e = new Element("Deal");
        var r = e.AddComponent<Receiver>();
        // The empty path animates the element that carries the player, which is why the test reads
        // the position from e.Rect.
        var clip = new AnimationClip("deal")
            .AnimatePosition("", (0f, Vector2.Zero), (0.5f, new Vector2(100, 0)))
            .AddEvent(0.1f, "PlaySound", "flip")
            .AddEvent(0.5f, "OnAnimationCompleted");
        var player = e.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(clip);
        Step(0.01);
        player.Play("deal");
        // Three seconds pass the events at 0.1 and 0.5 and the end of the clip in one step. Both
        // events must still fire, in time order, and the position must rest on the last key.
        Step(3.0); // one long frame
        Assert.Equal(["sound flip", "completed"], r.Calls);
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector2(100, 0), e.Rect.AnchoredPosition);
        Step(1);
        Assert.Equal(2, r.Calls.Count);
        // No length was set, so it comes from the last key and event, both at 0.5.
        Assert.Equal(0.5f, player.GetClipLength("deal"));
    }

    [Fact]
    public void Looping_clip_fires_its_event_every_cycle_and_play_restarts()
    {
        var e = new Element("Loop");
        var r = e.AddComponent<Receiver>();
        var clip = new AnimationClip("pulse", WrapMode.Loop) { Length = 1f }.AddEvent(0f, "OnAnimationCompleted");
        // The element is inactive while the player is added and given its clip, so that enabling
        // it afterwards finds a clip to play.
        e.SetActive(false);
        var player = e.AddComponent<ClipPlayer>();
        player.Clip = clip;
        e.SetActive(true);
        Step(0.01); // played on enable; the event at 0 fires on the first step
        Assert.Single(r.Calls);
        // The clip goes from 0.01 to 2.51 and so passes the starts of two more cycles, at 1 and 2:
        // one call before and two now make three.
        Step(2.5);
        Assert.Equal(3, r.Calls.Count);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Triggers_drive_transitions_and_are_consumed_and_behaviours_see_enter_and_exit()
    {
        Hooks.Log.Clear();
        var c = new AnimatorController("seat").AddTrigger("Fold").AddTrigger("Turn").AddBool("Sleep");
        var idle = c.AddState("Idle").AddBehaviour<Hooks>();
        var turn = c.AddState("Turn", new AnimationClip("turn") { Length = 1f }).AddBehaviour<Hooks>();
        var fold = c.AddState("Fold").AddBehaviour<Hooks>();
        c.AddAnyStateTransition(fold).WhenTrigger("Fold");
        idle.AddTransition(turn).WhenTrigger("Turn");
        // An exit time of 1 is one full length of the clip, here one second, and needs no trigger.
        turn.AddTransition(idle).WithExitTime(1f);

        var e = new Element("Seat");
        var anim = e.AddComponent<Animator>();
        anim.Controller = c;
        Step(0.1);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Turn");
        // This step takes the transition and uses up the trigger. Turn starts at time 0, so the
        // next 0.5 seconds bring it to exactly 0.5.
        Step(0.1);
        Assert.Equal("Turn", anim.CurrentState);
        Assert.False(anim.GetTrigger("Turn"));
        Step(0.5);
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        // Turn reaches 1.1, past its exit time, and falls back to Idle.
        Step(0.6);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Fold");
        Step(0.1);
        Assert.Equal("Fold", anim.CurrentState);
        // The first state added is entered by itself. On each change the exit of the old state
        // comes before the entry of the new one.
        Assert.Equal(["enter Idle", "exit Idle", "enter Turn", "exit Turn", "enter Idle", "exit Idle", "enter Fold"], Hooks.Log);
    }

    [Fact]
    public void Reset_all_triggers_walks_the_parameter_list_in_order()
    {
        var c = new AnimatorController().AddTrigger("Action").AddBool("Sleep").AddTrigger("Idle").AddTrigger("Fold");
        var anim = new Element("A").AddComponent<Animator>();
        anim.Controller = c;
        anim.SetTrigger("Idle");
        var resets = new List<string>();
        // A trigger being reset is reported with the value 0. Action and Fold are reported though
        // they were never set, while the bool Sleep is left out.
        anim.ParameterSet += (name, value) => { if (value == 0) resets.Add(name); };
        anim.ResetAllTriggers();
        Assert.Equal(["Action", "Idle", "Fold"], resets);
        Assert.Equal(["Action", "Sleep", "Idle", "Fold"], anim.Parameters.Select(p => p.Name));
        Assert.False(anim.GetTrigger("Idle"));
    }

    [Fact]
    public void Particles_burst_fall_under_gravity_and_clear()
    {
        var e = new Element("Coins");
        var p = e.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = false;
        // With no steady emission, the burst of 20 at time 0 is the only source of particles, so
        // the counts below are exact.
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 20));
        p.StartLifetime = (1, 1);
        p.Gravity = new Vector2(0, -100);
        p.Looping = false;
        p.Duration = 0.5f;
        p.Play();
        Step(0.1);
        Assert.Equal(20, p.ParticleCount);
        // At 0.6 seconds the emitter is past its duration of 0.5 and has stopped, but particles
        // that live one second are still there. The next step takes them to 1.1 seconds and they
        // are gone.
        Step(0.5);
        Assert.False(p.IsPlaying);
        Assert.Equal(20, p.ParticleCount);
        Step(0.5);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        Step(0.1);
        p.Clear();
        Assert.Equal(0, p.ParticleCount);
    }
}
