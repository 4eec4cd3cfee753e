using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// Lets the lobby's tiles fade into the background where the strip's edge cuts them, instead of ending in a hard
/// line through a title. It draws the background picture again over each edge band, opaque at the edge and clear
/// inward, at the place of the screen where the background shows it; an edge that cuts no tile gets no band, and
/// a tile barely past the edge only a faint one.
/// </summary>
public sealed class StripEdgeFade : Graphic
{
    /// <summary>The background drawn behind the screens (stretched over the whole canvas).</summary>
    public Sprite? background;

    /// <summary>The tiles whose cut edges fade.</summary>
    public IReadOnlyList<LobbyTableUI> tiles = [];

    /// <summary>Width of each band, in local units.</summary>
    public float fadeWidth = 220f;

    /// <summary>Slices per band; each slice has one alpha.</summary>
    public int fadeSteps = 36;

    public StripEdgeFade()
    {
        RaycastTarget = false;
    }

    /// <summary>How strongly the left and right bands show now: 0 without a cut tile, 1 once a tile is cut by a band's width.</summary>
    public (float Left, float Right) Strength()
    {
        var r = Rect.Rect;
        float left = 0, right = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        // By index: this runs every frame, and a foreach over the interface would allocate.
        for (var t = 0; t < tiles.Count; t++)
        {
            var tile = tiles[t];
            if (tile.IsDestroyed || !tile.Element.ActiveInHierarchy)
            {
                continue;
            }

            tile.Rect.GetWorldCorners(corners);
            var min = Rect.WorldToLocal(corners[0]).X;
            var max = min;
            for (var i = 1; i < 4; i++)
            {
                var x = Rect.WorldToLocal(corners[i]).X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }

            if (min < r.XMin && max > r.XMin)
            {
                left = MathF.Max(left, Math.Clamp((r.XMin - min) / fadeWidth, 0, 1));
            }

            if (min < r.XMax && max > r.XMax)
            {
                right = MathF.Max(right, Math.Clamp((max - r.XMax) / fadeWidth, 0, 1));
            }
        }

        return (left, right);
    }

    protected override void Populate(ref UiDrawContext ctx)
    {
        if (background is not { } sprite || fadeWidth <= 0 || fadeSteps <= 0)
        {
            return;
        }

        var (left, right) = Strength();
        if (left <= 0 && right <= 0)
        {
            return;
        }

        var r = Rect.Rect;
        var fade = MathF.Min(fadeWidth, r.Width / 2);
        var canvas = RootRect().WorldRect;
        var toWorld = Rect.LocalToWorldMatrix;
        var (su0, sv0, su1, sv1) = sprite.Uv;
        var w = fade / fadeSteps;
        for (var i = 0; i < fadeSteps; i++)
        {
            // Opaque at the edge, clear inward, eased so the inner end of the band leaves no visible line.
            var t = 1f - (i + 0.5f) / fadeSteps;
            var alpha = t * t * (3 - 2 * t);
            if (left > 0)
            {
                Slice(ref ctx, r.XMin + i * w, r.XMin + (i + 1) * w, alpha * left);
            }

            if (right > 0)
            {
                Slice(ref ctx, r.XMax - (i + 1) * w, r.XMax - i * w, alpha * right);
            }
        }

        void Slice(ref UiDrawContext c, float x0, float x1, float a)
        {
            var topLeft = Vector2.Transform(new Vector2(x0, r.YMax), toWorld);
            var bottomRight = Vector2.Transform(new Vector2(x1, r.YMin), toWorld);
            var u0 = su0 + (topLeft.X - canvas.X) / canvas.Width * (su1 - su0);
            var u1 = su0 + (bottomRight.X - canvas.X) / canvas.Width * (su1 - su0);
            var v0 = sv0 + (1 - (topLeft.Y - canvas.Y) / canvas.Height) * (sv1 - sv0);
            var v1 = sv0 + (1 - (bottomRight.Y - canvas.Y) / canvas.Height) * (sv1 - sv0);
            c.Quad(sprite.Texture, x0, r.YMin, x1, r.YMax, u0, v0, u1, v1, Color.WithAlpha(Color.A * a));
        }
    }

    private RectTransform RootRect()
    {
        var e = Element;
        while (e.Parent is { } parent)
        {
            e = parent;
        }

        return e.Rect;
    }
}
