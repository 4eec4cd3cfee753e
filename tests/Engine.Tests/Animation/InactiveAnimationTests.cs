/*
 * Checks that a clip player, an animator and a particle emitter, when started while their element
 * is inactive or they are disabled, hold at zero and begin once active again. Build hides the
 * differences between the three behind a play action and a probe, so one theory runs the same
 * steps for each kind and each way of switching off. Time passes only through the headless host's
 * steps.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class InactiveAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InactiveAnimationTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private void Step(double seconds) => _host.Step(TimeSpan.FromSeconds(seconds));

    private sealed class Receiver : Component
    {
        public int Deals;
        public void OnDeal() => Deals++;
    }

    private static AnimationClip Deal() =>
        new AnimationClip("deal").AnimatePosition("", (0f, Vector2.Zero), (1f, new Vector2(100, 0))).AddEvent(0.3f, "OnDeal");

    // The component under test, how to start it, and how far it has got (position or particles, events fired).
    private static (Component c, Action play, Func<(float, int)> probe) Build(string kind, Element e)
    {
        var r = e.AddComponent<Receiver>();
        switch (kind)
        {
            case "clip":
            {
                var p = e.AddComponent<ClipPlayer>();
                p.PlayAutomatically = false;
                p.AddClip(Deal());
                return (p, () => p.Play("deal"), () => (e.Rect.AnchoredPosition.X, r.Deals));
            }
            case "animator":
            {
                var c = new AnimatorController();
                // The first state added is the one the animator starts in. Idle has no clip, so
                // Deal moves nothing until Play asks for it.
                c.AddState("Idle");
                c.AddState("Deal", Deal());
                var a = e.AddComponent<Animator>();
                a.Controller = c;
                return (a, () => a.Play("Deal"), () => (e.Rect.AnchoredPosition.X, r.Deals));
            }
            default:
            {
                var p = e.AddComponent<ParticleEmitter>();
                p.PlayOnAwake = false;
                // Half a second at 10 a second gives 5 particles, and the burst at 0.3 adds 3,
                // which makes the 8 the theory expects.
                p.EmissionRate = 10;
                p.Bursts.Add(new ParticleBurst(0.3f, 3));
                return (p, p.Play, () => (p.ParticleCount, 0));
            }
        }
    }

    [Theory]
    [InlineData("clip", true, 50f, 1)]
    [InlineData("clip", false, 50f, 1)]
    [InlineData("animator", true, 50f, 1)]
    [InlineData("animator", false, 50f, 1)]
    [InlineData("particles", true, 8f, 0)]
    [InlineData("particles", false, 8f, 0)]
    public void Played_while_inactive_or_disabled_it_stands_still_and_goes_on_once_active(string kind, bool inactive, float progress, int events)
    {
        var e = new Element("Seat");
        var (c, play, probe) = Build(kind, e);
        Step(0.01);
        if (inactive) e.SetActive(false);
        else c.Enabled = false;

        play();
        // The 1.5 seconds stepped here are longer than the one-second clip and past its event at
        // 0.3, so any time counted while switched off would show in the probe.
        Step(0.5);
        Step(1);
        Assert.Equal((0f, 0), probe());

        if (inactive) e.SetActive(true);
        else c.Enabled = true;
        Step(0.5);
        // Only the last half second counts: the clips are halfway at 50, with the event at 0.3
        // fired once.
        Assert.Equal((progress, events), probe());
    }
}
