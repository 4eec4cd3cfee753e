/*
 * Checks that the enter, update and exit hooks of a state's behaviour run in the right frames, and
 * that switching states costs next to no memory. A test builds a controller in code, gives it to
 * an Animator on a new Element and then lets the host run frames. The host must be current before
 * the Element is made, so the constructor sees to that. Two private behaviours record the calls,
 * one in static fields shared by its instances and the other in counters per instance.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class StateBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public StateBehaviourTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    /// <summary>Sends the circle to sleep from its update hook while no game runs, like the all-in circle.</summary>
    private sealed class SleepWhenIdle : StateMachineBehaviour
    {
        public static bool GameStarted;
        public static readonly List<string> Log = [];
        public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => Log.Add("enter " + info.Name);
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer)
        {
            Log.Add("update " + info.Name);
            if (!GameStarted) a.SetTrigger("Sleep");
        }
        public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => Log.Add("exit " + info.Name);
    }

    [Fact]
    public void Update_hooks_run_every_frame_in_the_state_and_can_trigger_its_exit()
    {
        // The log and the flag are static and outlive an animator, so both are set here before the
        // first frame can add an entry.
        SleepWhenIdle.Log.Clear();
        SleepWhenIdle.GameStarted = true;
        var c = new AnimatorController("circle").AddTrigger("Sleep");
        var enter = c.AddState("Enter", new AnimationClip("enter", WrapMode.Loop) { Length = 1f }).AddBehaviour<SleepWhenIdle>();
        var sleep = c.AddState("Sleep");
        c.AddAnyStateTransition(sleep).WhenTrigger("Sleep");
        var anim = new Element("AllinCircle").AddComponent<Animator>();
        anim.Controller = c;
        _host.RunFrames(3);
        // The first frame gives both an enter and an update, so three frames make 1 + 3 = 4
        // entries.
        Assert.Equal(["enter Enter", "update Enter", "update Enter", "update Enter"], SleepWhenIdle.Log);

        SleepWhenIdle.GameStarted = false;
        _host.RunFrames(2);
        Assert.Equal("Sleep", anim.CurrentState);
        // Skip(4) drops the entries checked above. Two frames ran but one update is logged: that
        // update raises the trigger, and the state is left before a second one. Sleep has no
        // behaviour and so adds nothing.
        Assert.Equal(["update Enter", "exit Enter"], SleepWhenIdle.Log.Skip(4));
        Assert.NotNull(anim.GetBehaviour<SleepWhenIdle>());
    }

    private sealed class Counting : StateMachineBehaviour
    {
        public int Enters, Exits;
        public override void OnStateEnter(Animator a, AnimatorStateInfo info, int layer) => Enters++;
        public override void OnStateExit(Animator a, AnimatorStateInfo info, int layer) => Exits++;
    }

    /// <summary>
    /// An element switched between two states frame after frame calls their hooks every time and allocates nothing
    /// for it (a closure was made on every switch, some 40 B, and a delegate per hook).
    /// </summary>
    [Fact]
    public void State_switches_call_the_hooks_without_allocating()
    {
        var c = new AnimatorController("chip").AddTrigger("Go").AddTrigger("Back");
        var idle = c.AddState("Idle", new AnimationClip("idle", WrapMode.Loop) { Length = 1f }).AddBehaviour<Counting>();
        var move = c.AddState("Move", new AnimationClip("move", WrapMode.Loop) { Length = 1f }).AddBehaviour<Counting>();
        c.AddAnyStateTransition(move).WhenTrigger("Go");
        c.AddAnyStateTransition(idle).WhenTrigger("Back");
        var anim = new Element("Chip").AddComponent<Animator>();
        anim.Controller = c;
        _host.RunFrames(2);
        // Four switches before measuring, so that one-time costs such as compiling the methods
        // stay out of the figures. The last is "Back", which leaves the animator in Idle, ready
        // for "Go".
        for (var i = 0; i < 4; i++)
        {
            anim.SetTrigger(i % 2 == 0 ? "Go" : "Back");
            _host.Step();
        }
        var quiet = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(100);
        quiet = GC.GetAllocatedBytesForCurrentThread() - quiet;
        Assert.True(quiet < 400, $"{quiet} B for 100 quiet frames");
        var counting = anim.GetBehaviour<Counting>()!;
        var enters = counting.Enters;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            anim.SetTrigger(i % 2 == 0 ? "Go" : "Back");
            _host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // A hundred switches enter Move 50 times and Idle 50 times. The counter rises by 50 and
        // not 100, because the instance found counts the entries of one state.
        Assert.Equal(enters + 50, counting.Enters);
        // Less than 400 B over 100 switches is under 4 B a switch, so even one small object per
        // switch would fail.
        Assert.True(bytes < 400, $"{bytes} B for 100 state switches");
    }
}
