using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// Draws a raw image's texture through that image's uv rectangle with both ends fading out, so a pattern scrolling
/// through it comes and goes softly instead of being cut at the edges. Turn the raw image itself off: it keeps
/// the uv rectangle its owner scrolls, this graphic draws it.
/// </summary>
public sealed class FadedStrip : Graphic
{
    /// <summary>The image whose texture and uv rectangle are drawn.</summary>
    public RawImage? source;

    /// <summary>Width of each faded end, in local units.</summary>
    public float fadeWidth = 60f;

    /// <summary>Slices per faded end; each slice has one alpha.</summary>
    public int fadeSteps = 30;

    public FadedStrip()
    {
        RaycastTarget = false;
    }

    protected override void Populate(ref UiDrawContext ctx)
    {
        if (source?.MainTexture is not { } texture)
        {
            return;
        }

        var r = Rect.Rect;
        if (r.Width <= 0)
        {
            return;
        }

        var uv = source.UvRect;
        var v0 = 1f - (uv.Y + uv.Height);
        var v1 = 1f - uv.Y;
        var fade = Math.Clamp(fadeWidth, 0f, r.Width / 2);
        var steps = fade > 0 ? Math.Max(1, fadeSteps) : 0;
        var colour = source.Color;

        void Slice(ref UiDrawContext c, float x0, float x1, float alpha)
        {
            var u0 = uv.X + (x0 - r.XMin) / r.Width * uv.Width;
            var u1 = uv.X + (x1 - r.XMin) / r.Width * uv.Width;
            c.Quad(texture, x0, r.YMin, x1, r.YMax, u0, v0, u1, v1, colour.WithAlpha(colour.A * alpha));
        }

        for (var i = 0; i < steps; i++)
        {
            // Alpha at the slice's middle, squared: the outermost part is all but gone, so no edge is seen there.
            var t = (i + 0.5f) / steps;
            var alpha = t * t;
            var w = fade / steps;
            Slice(ref ctx, r.XMin + i * w, r.XMin + (i + 1) * w, alpha);
            Slice(ref ctx, r.XMax - (i + 1) * w, r.XMax - i * w, alpha);
        }

        Slice(ref ctx, r.XMin + fade, r.XMax - fade, 1f);
    }
}
