using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>The lobby header's chip counter after a reward: a shake and a short glow (2.75 s in all).</summary>
public class ChipsHolderAnimController : TexasHoldem.UI.Anim.AnimController
{
    public Image? background_light;
    public RectTransform? chip_amount;

    public async Task Play()
    {
        var light = background_light ?? throw new InvalidOperationException("The chip counter has no glow.");
        var amount = chip_amount ?? throw new InvalidOperationException("The chip counter has no amount.");
        await FrameTask.Delay(750);
        amount.TweenShakeAnchorPos(1f, new Vector2(0, 7.5f), 8, 0, false, true);
        await light.TweenFade(0.5f, 0.25f).AwaitCompletion();
        await FrameTask.Delay(1500);
        await light.TweenFade(0f, 0.25f).AwaitCompletion();
    }
}
