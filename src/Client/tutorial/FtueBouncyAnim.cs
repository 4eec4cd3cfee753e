using System.Numerics;
using Engine;
using Engine.Tweening;

namespace TexasHoldem.UI.Ftue;

/// <summary>Makes its element bounce once (a punch of its scale), then removes itself.</summary>
public class FtueBouncyAnim : Component
{
    public float scale = 0.15f;

    public float duration = 0.55f;

    /// <summary>Bounces <paramref name="element"/> once.</summary>
    public static FtueBouncyAnim Bounce(Element element) => element.AddComponent<FtueBouncyAnim>();

    protected override void OnEnable()
    {
        Rect.TweenPunchScale(new Vector3(scale, scale, scale), duration, 10, 1f).OnComplete(() =>
        {
            if (!IsDestroyed)
            {
                Element.Destroy(this);
            }
        });
    }
}
