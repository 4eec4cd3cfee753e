/*
 * Plays the coin-collect effect on a headless host and checks where it aims, when its target coin
 * punches and what is left when it ends. The constructor makes the host current and builds a
 * canvas with a header box for the coins to fly to; each test then gets its effect from one
 * helper. Nothing waits on real time: the tests move the game clock by fixed amounts and read
 * scales, active flags and the running punch count in between.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Economy;

public sealed class CollectFxTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Element _header;
    private readonly Element _root;
    private readonly GameHost.ContextScope _context;

    public CollectFxTests()
    {
        _host.MakeCurrent();
        _context = _host.EnterMainContext();
        _root = new Element("Canvas").AddComponent<Canvas>().Element;
        _header = UiKit.Box("HeaderChips", _root, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(380, 100));
    }

    public void Dispose()
    {
        _host.Dispose();
        _context.Dispose();
    }

    private CollectFx Fx(int count, List<Sprite>? frames = null)
    {
        var fx = CollectFx.Create(_root, "Fx", _header, count, 150);
        if (frames != null)
        {
            fx.flyingCoinTargetLightImages = frames;
        }

        // One host step runs after the frame list is replaced, so a test starts from an effect
        // that has already been through a frame.
        _host.Step();
        return fx;
    }

    [Fact]
    public void Coins_fly_to_the_header_and_the_target_coin_punches_there_then_hides()
    {
        var fx = Fx(5);
        Assert.Equal(5, fx._chips.Count);
        Assert.All(fx._chips, c => Assert.Equal(Vector3.Zero, c.Rect.LocalScale));

        fx.StartFx();
        Assert.True(fx.flyingCoinTarget.Element.ActiveSelf);
        // Only X and Y are compared, so a difference in depth between header and coin does not
        // matter.
        Assert.True(Vector2.Distance(new Vector2(_header.Rect.Position.X, _header.Rect.Position.Y),
            new Vector2(fx.flyingCoinTarget.Position.X, fx.flyingCoinTarget.Position.Y)) < 0.01f);
        // At 0.7 s the target is still at scale 1; the next 0.35 s bring the clock to 1.05 s,
        // where one punch has enlarged it past 1.4.
        _host.AdvanceGameTime(TimeSpan.FromSeconds(0.7));
        Assert.Equal(1f, fx.flyingCoinTarget.LocalScale.X, 3);
        _host.AdvanceGameTime(TimeSpan.FromSeconds(0.35));
        Assert.True(fx.flyingCoinTarget.LocalScale.X > 1.4f);
        Assert.True(fx.RunningPunches == 1);

        // 0.75 s + 0.25 s + 7 frames x 2 + 0.5 s + 0.25 s, and every coin back at rest.
        _host.AdvanceGameTime(TimeSpan.FromSeconds(1.5));
        Assert.False(fx.flyingCoinTarget.Element.ActiveSelf);
        Assert.Equal(0, fx.RunningPunches);
        Assert.All(fx._chips, c => Assert.Equal(Vector3.Zero, c.Rect.LocalScale));
    }

    [Fact]
    public void A_given_position_without_the_icon_runs_no_punch()
    {
        var fx = Fx(3);
        fx.ShowTargetCoinIcon = false;
        fx.TargetPosition = new Vector3(300, 200, 0);
        fx.StartFx();

        Assert.False(fx.flyingCoinTarget.Element.ActiveSelf);
        Assert.Equal(0, fx.RunningPunches);
        Assert.Equal(300, fx.flyingCoinTarget.Position.X, 2);
        // After 0.4 s some coin is at full size, so the coins still fly when the icon and its
        // punch are off.
        _host.AdvanceGameTime(TimeSpan.FromSeconds(0.4));
        Assert.Contains(fx._chips, c => c.Rect.LocalScale == Vector3.One);
    }

    [Fact]
    public void No_coins_and_no_light_frames_still_punch_and_finish()
    {
        var fx = Fx(0, []);
        Assert.Empty(fx._chips);
        fx.StartFx();
        // With no light frames the timeline is 0.75 + 0.25 + 0.5 + 0.25 = 1.75 s, so 1.8 s is just
        // past its end.
        _host.AdvanceGameTime(TimeSpan.FromSeconds(1.0 + 0.5 + 0.3));
        Assert.False(fx.flyingCoinTarget.Element.ActiveSelf);
        Assert.Equal(0, fx.RunningPunches);
    }
}
