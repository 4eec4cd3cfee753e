using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// Where the lobby's strip comes to rest after the player moved it (a drag, or the wheel): never past its tiles.
/// The first tile's left edge stops at most <see cref="edgeGap"/> inside the viewport's left edge, the last tile's
/// right edge at most that far inside its right edge; a strip let go beyond glides back. The lobby's own moves
/// (centring a tile, the middle position) are left alone.
/// </summary>
public sealed class LobbyStripRest : Component
{
    public const float GlideSeconds = 0.3f;

    public ScrollRect scroll = null!;

    /// <summary>The tiles, in strip order.</summary>
    public IReadOnlyList<LobbyTableUI> tiles = [];

    /// <summary>The margin kept between the outer tiles and the viewport's edges (the strip's spacing).</summary>
    public float edgeGap = 40f;

    private bool _wasDragging;
    private bool _pending;
    private float _lastX = float.NaN;

    /// <summary>The normalized positions the player may leave the strip at; both 0.5 when all tiles fit in view.</summary>
    public (float Min, float Max) RestRange()
    {
        var viewport = scroll.Viewport ?? scroll.Rect;
        if (scroll.Content is not { } content || tiles.Count == 0)
        {
            return (0f, 1f);
        }

        var view = viewport.Rect;
        var hidden = MainMenuScreen.WidthIn(content, viewport) - view.Width;
        if (hidden <= 0.5f)
        {
            return (0f, 1f);
        }

        var n = scroll.HorizontalNormalizedPosition;
        var firstLeft = MainMenuScreen.LeftIn(tiles[0].Rect, viewport);
        var lastRight = MainMenuScreen.RightIn(tiles[^1].Rect, viewport);
        var min = Math.Clamp(n + (firstLeft - view.XMin - edgeGap) / hidden, 0f, 1f);
        var max = Math.Clamp(n + (lastRight - view.XMax + edgeGap) / hidden, 0f, 1f);
        if (min > max)
        {
            var middle = (min + max) / 2;
            return (middle, middle);
        }

        return (min, max);
    }

    protected override void Update()
    {
        if (scroll.Content is not { } content)
        {
            return;
        }

        var x = content.AnchoredPosition.X;
        if (scroll.IsDragging)
        {
            _wasDragging = true;
        }
        else if (_wasDragging)
        {
            _wasDragging = false;
            _pending = true;
        }
        else if (!float.IsNaN(_lastX) && x != _lastX && scroll.Velocity.X == 0 && !Tween.IsTweening(scroll) && !Tween.IsTweening(content))
        {
            // Moved by neither a drag, its glide nor the lobby: the wheel.
            _pending = true;
        }

        _lastX = x;
        if (!_pending || scroll.IsDragging)
        {
            return;
        }

        var (min, max) = RestRange();
        var n = scroll.HorizontalNormalizedPosition;
        if (n < min - 0.0005f || n > max + 0.0005f)
        {
            _pending = false;
            scroll.StopMovement();
            Tween.KillAll(scroll);
            scroll.TweenHorizontalNormalizedPos(Math.Clamp(n, min, max), GlideSeconds).SetEase(Ease.OutCubic);
        }
        else if (scroll.Velocity.X == 0)
        {
            _pending = false;
        }
    }
}
