using System.Numerics;
using Engine;
using Engine.Tweening;

namespace TexasHoldem.UI;

/// <summary>One coin of <see cref="CollectFx"/>: hidden at its rest position until it flies to a target.</summary>
public class FlyingChipFx : Component
{
    public const float MaxStartDelay = 0.33f;

    public Ease moveEase = Ease.InBack;
    public float moveSpeed = 0.8f;
    public Vector3 _initialAnchoredPosition;
    public RectTransform _rectTransform = null!;

    protected override void Awake()
    {
        _rectTransform = Rect;
    }

    public void SetInitialPosition(Vector3 position)
    {
        _initialAnchoredPosition = position;
        Rect.AnchoredPosition = new Vector2(position.X, position.Y);
    }

    public void SetInitialState()
    {
        Rect.LocalScale = Vector3.Zero;
        Rect.AnchoredPosition = new Vector2(_initialAnchoredPosition.X, _initialAnchoredPosition.Y);
    }

    /// <summary>Flies to <paramref name="target"/> (world) after a random delay of up to 0.33 s; shown only while flying.</summary>
    public Tween MoveTowardsTarget(Vector3 target) =>
        Rect.TweenMove(target, moveSpeed)
            .SetEase(moveEase)
            .SetDelay(Host.Random.Range(0f, MaxStartDelay))
            .OnStart(() => Rect.LocalScale = Vector3.One)
            .OnComplete(SetInitialState);
}
