/*
 * Paints the table, room, dealer tray, cards, chips, markers, effects and emotes out of simple
 * filled and stroked shapes. Later shapes cover earlier ones, so the order of calls inside a
 * method is its layering, and some outlines are just what a smaller shape leaves uncovered.
 * DrawSuit serves the table, the cards and the emotes, while card faces and the Dollar emote also
 * use the rank strokes. Coordinates go to the ArtCanvas methods in design units; calls straight on
 * c.Painter convert theirs with c.P and c.Scale. No method keeps state between calls.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using TexasHoldem.Art;

namespace TexasHoldem.UI;

// The drawings themselves, in design units (y down).
public static partial class TableArt
{
    /// <summary>
    /// The rings are nested ellipses drawn from the outside in: the accent-coloured rim shows from
    /// 676 down to 668 in half width and the wood from there to 654. Moved later, a larger ellipse
    /// would bury what lies inside it.
    /// </summary>
    private static void DrawTable(ArtCanvas c, Color felt, Color accent)
    {
        const float cx = 750, cy = 360;
        // Shadow, padded rail (leather with a highlight), wooden inner rim, felt with a printed betting line.
        c.Ellipse(cx, cy + 22, 742, 338, new Color(0, 0, 0, 0.45f));
        // The gradient ends are fixed numbers near the ellipse's top and bottom (24 and 696 here),
        // so they have to move along when an ellipse does.
        c.Ellipse(cx, cy, 740, 336, Paint.Linear(new Vector2(0, 20), new Vector2(0, 700), Color.FromHex("#3A2416"), Color.FromHex("#120A05")));
        c.Ellipse(cx, cy - 6, 722, 318, Paint.Linear(new Vector2(0, 40), new Vector2(0, 680), Color.FromHex("#4A2E1B"), Color.FromHex("#1E120A")));
        // A faint sheen raised by 14: on the centre line it spans 56 to 636, and the next ellipse,
        // from 78 to 642, leaves just its upper part showing.
        c.Ellipse(cx, cy - 14, 700, 290, new Color(1, 1, 1, 0.06f));
        c.Ellipse(cx, cy, 676, 282, Paint.Linear(new Vector2(0, 60), new Vector2(0, 660), Lighter(accent, 0.2f), Darker(accent, 0.55f)));
        c.Ellipse(cx, cy, 668, 274, Paint.Linear(new Vector2(0, 80), new Vector2(0, 640), Color.FromHex("#6B4424"), Color.FromHex("#2A1A0C")));
        c.Ellipse(cx, cy, 654, 262, Paint.Radial(new Vector2(cx, cy - 60), 700, Lighter(felt, 0.16f), Darker(felt, 0.42f)));
        // The betting line is the 5-unit band that the next ellipse leaves of this one.
        c.Ellipse(cx, cy, 520, 190, accent.WithAlpha(0.22f));
        c.Ellipse(cx, cy, 515, 185, Paint.Radial(new Vector2(cx, cy - 60), 700, Lighter(felt, 0.14f), Darker(felt, 0.5f)));
        // A faint suit emblem under the pot.
        DrawSuit(c, 's', cx - 96, cy + 120, 22, accent.WithAlpha(0.10f));
        DrawSuit(c, 'h', cx - 32, cy + 120, 22, accent.WithAlpha(0.10f));
        DrawSuit(c, 'c', cx + 32, cy + 120, 22, accent.WithAlpha(0.10f));
        DrawSuit(c, 'd', cx + 96, cy + 120, 22, accent.WithAlpha(0.10f));
    }

    private static void DrawRoom(ArtCanvas c, Color felt)
    {
        var tone = Darker(Color.Lerp(felt, Color.FromHex("#101418"), 0.7f), 0.9f);
        c.Painter.FillRadialGradient(c.P(480, 250), 640 * c.Scale, Lighter(tone, 0.12f), Darker(tone, 0.25f));
        // Soft light pools and a vignette.
        c.Circle(480, 200, 300, new Color(1, 1, 1, 0.025f));
        c.Circle(480, 200, 200, new Color(1, 1, 1, 0.025f));
    }

    private static void DrawCroupier(ArtCanvas c, Color accent)
    {
        // The dealer's tray: a rounded tray with coloured chip rows.
        c.Shadow(10, 14, 240, 64, 14, 8, new Color(0, 0, 0, 0.5f), 4);
        c.RoundRect(10, 10, 240, 64, 14, Paint.Linear(new Vector2(0, 10), new Vector2(0, 74), Color.FromHex("#2B2E33"), Color.FromHex("#0E0F11")));
        c.StrokeRoundRect(10, 10, 240, 64, 14, 2, accent.WithAlpha(0.8f));
        for (var i = 0; i < 8; i++)
        {
            // Eight columns 28.5 apart: 20 units wide each, they reach from 20 to 239.5 inside a
            // tray from 10 to 250.
            var x = 30 + (i * 28.5f);
            var colour = ChipColours[i % ChipColours.Length];
            c.RoundRect(x - 10, 20, 20, 44, 5, Darker(colour, 0.8f));
            for (var k = 0; k < 5; k++)
            {
                c.Line(x - 9, 25 + (k * 8), x + 9, 25 + (k * 8), 1.2f, Lighter(colour, 0.35f).WithAlpha(0.8f));
            }
        }
    }

    private static void DrawCardBack(ArtCanvas c, Color back, Color accent)
    {
        c.RoundRect(0, 0, CardWidth, CardHeight, 10, Color.FromHex("#F7F4EC"));
        c.RoundRect(6, 6, CardWidth - 12, CardHeight - 12, 7, Paint.Linear(new Vector2(0, 6), new Vector2(0, CardHeight - 6), Lighter(back, 0.12f), Darker(back, 0.7f)));
        // Diamond lattice.
        var line = Lighter(back, 0.35f).WithAlpha(0.55f);
        for (var i = -8; i < 16; i++)
        {
            var x0 = 6 + (i * 14f);
            c.Line(x0, 6, x0 + 156, CardHeight - 6, 1.2f, line);
            c.Line(x0 + 156, 6, x0, CardHeight - 6, 1.2f, line);
        }

        // Re-frame the lattice inside the border (cover what ran outside).
        c.StrokeRoundRect(3, 3, CardWidth - 6, CardHeight - 6, 9, 6, Color.FromHex("#F7F4EC"));
        c.StrokeRoundRect(6, 6, CardWidth - 12, CardHeight - 12, 7, 1.5f, accent.WithAlpha(0.9f));
        c.StrokeRoundRect(12, 12, CardWidth - 24, CardHeight - 24, 5, 1.2f, accent.WithAlpha(0.6f));
        c.Circle(CardWidth / 2, CardHeight / 2, 24, Darker(back, 0.6f));
        c.Ring(CardWidth / 2, CardHeight / 2, 24, 21, accent);
        DrawSuit(c, 's', CardWidth / 2, CardHeight / 2 + 1, 13, accent);
        c.StrokeRoundRect(0.5f, 0.5f, CardWidth - 1, CardHeight - 1, 10, 1, new Color(0, 0, 0, 0.35f));
    }

    private static void DrawCardFace(ArtCanvas c, char rank, char suit)
    {
        var red = suit is 'h' or 'd';
        var ink = red ? Red : Black;
        c.RoundRect(0, 0, CardWidth, CardHeight, 10, Paint.Linear(new Vector2(0, 0), new Vector2(0, CardHeight), Color.FromHex("#FFFFFF"), Color.FromHex("#EEEAE0")));
        c.StrokeRoundRect(0.5f, 0.5f, CardWidth - 1, CardHeight - 1, 10, 1, new Color(0, 0, 0, 0.35f));

        // Big corner index: rank and suit, readable when the card is small.
        const float rankHeight = 50;
        DrawRank(c, rank, 11, 10, rankHeight, 8.5f, ink);
        // Centred under the width of an 'A' whatever the rank, so the suit sits at x 24.5 on every
        // card; the ten's real width of 43 would push it to 30.5.
        DrawSuit(c, suit, 11 + (RankWidth('A', rankHeight) / 2) - 2, 88, 17, ink);

        var face = rank is 'J' or 'Q' or 'K';
        if (face)
        {
            // Court cards: a framed panel with a large suit and a crown.
            var frame = red ? Color.FromHex("#E7C56A") : Color.FromHex("#C9A04A");
            c.RoundRect(50, 58, 60, 100, 6, Paint.Linear(new Vector2(0, 58), new Vector2(0, 158), Lighter(ink, 0.86f), Lighter(ink, 0.74f)));
            c.StrokeRoundRect(50, 58, 60, 100, 6, 2.5f, frame);
            DrawSuit(c, suit, 80, 120, 22, ink);
            // The crown's base is at y 88 with three peaks at 72, 66 and 72, the middle one
            // highest since y grows downwards; the line below closes it.
            c.Polygon(frame, 62, 88, 68, 72, 74, 84, 80, 66, 86, 84, 92, 72, 98, 88);
            c.Line(62, 90, 98, 90, 3, frame);
        }
        else
        {
            DrawSuit(c, suit, 84, 124, rank == 'A' ? 34 : 28, ink);
        }
    }

    /// <summary>
    /// The shape is scaled by s about (cx, cy), and its lowest point is at cy + s in all four
    /// cases; a letter other than h, d or c gives the spade.
    /// </summary>
    internal static void DrawSuit(ArtCanvas c, char suit, float cx, float cy, float s, Paint paint)
    {
        switch (suit)
        {
            case 'h':
                c.Circle(cx - (s * 0.46f), cy - (s * 0.3f), s * 0.52f, paint);
                c.Circle(cx + (s * 0.46f), cy - (s * 0.3f), s * 0.52f, paint);
                // The triangle starts 0.12 of s above the centre, inside the lobes, so the parts
                // join without a gap.
                c.Polygon(paint, cx - (s * 0.96f), cy - (s * 0.12f), cx + (s * 0.96f), cy - (s * 0.12f), cx, cy + s);
                break;
            case 'd':
                c.Polygon(paint, cx, cy - s, cx + (s * 0.72f), cy, cx, cy + s, cx - (s * 0.72f), cy);
                break;
            case 'c':
                c.Circle(cx, cy - (s * 0.46f), s * 0.43f, paint);
                c.Circle(cx - (s * 0.5f), cy + (s * 0.14f), s * 0.43f, paint);
                c.Circle(cx + (s * 0.5f), cy + (s * 0.14f), s * 0.43f, paint);
                // Fills the hole between the lobes, whose centres lie 0.48 and 0.51 of s away but
                // whose radius is 0.43.
                c.Circle(cx, cy + (s * 0.02f), s * 0.22f, paint);
                c.Polygon(paint, cx - (s * 0.1f), cy, cx + (s * 0.1f), cy, cx + (s * 0.36f), cy + s, cx - (s * 0.36f), cy + s);
                break;
            default:
                c.Circle(cx - (s * 0.46f), cy + (s * 0.16f), s * 0.48f, paint);
                c.Circle(cx + (s * 0.46f), cy + (s * 0.16f), s * 0.48f, paint);
                c.Polygon(paint, cx - (s * 0.92f), cy + (s * 0.08f), cx + (s * 0.92f), cy + (s * 0.08f), cx, cy - s);
                c.Polygon(paint, cx - (s * 0.1f), cy + (s * 0.2f), cx + (s * 0.1f), cy + (s * 0.2f), cx + (s * 0.36f), cy + s, cx - (s * 0.36f), cy + s);
                break;
        }
    }

    internal static void DrawChip(ArtCanvas c, float cx, float cy, float r, Color colour)
    {
        // The channels add up to 3 for white, so a near-white chip gets red marks and a pure
        // yellow one, at 2, the pale ones.
        var light = colour.R + colour.G + colour.B > 2.2f;
        var edge = light ? Color.FromHex("#C23B34") : Color.FromHex("#F3EEE2");
        c.Circle(cx, cy, r, Darker(colour, 0.7f));
        c.Circle(cx, cy - (r * 0.03f), r * 0.97f, colour);
        for (var i = 0; i < 6; i++)
        {
            // Six marks of 24 degrees, placed 60 apart: 12 to 36, 72 to 96 and so on.
            c.Pie(cx, cy, r * 0.97f, (i * 60f) + 12, 24, edge);
        }

        // Hides the inner part of the wedges, leaving marks between 0.72 and 0.97 of the radius.
        c.Circle(cx, cy, r * 0.72f, Darker(colour, 0.86f));
        c.Ring(cx, cy, r * 0.72f, r * 0.64f, edge.WithAlpha(0.85f));
        c.Circle(cx, cy, r * 0.5f, Lighter(colour, 0.08f));
        c.Ring(cx, cy, r * 0.98f, r * 0.9f, new Color(1, 1, 1, 0.18f));
    }

    private static void DrawGlow(ArtCanvas c)
    {
        c.Painter.FillRadialGradient(c.P(64, 64), 64 * c.Scale, new Color(1, 1, 1, 1), new Color(1, 1, 1, 0));
    }

    private static void DrawCardGlow(ArtCanvas c)
    {
        for (var i = 0; i < 10; i++)
        {
            // Insets run from 2 to 20 while alpha rises from 0.05 to 0.59; the area is 40 larger
            // than a card, so the brightest frame lies at inset 20, on the card's own outline, and
            // the glow weakens outwards.
            var inset = 2 + (i * 2f);
            c.StrokeRoundRect(inset, inset, CardWidth + 40 - (inset * 2), CardHeight + 40 - (inset * 2), 14, 3, new Color(1, 1, 1, 0.05f + (i * 0.06f)));
        }
    }

    private static void DrawPlate(ArtCanvas c)
    {
        c.Shadow(4, 6, 212, 66, 20, 6, new Color(0, 0, 0, 0.55f), 3);
        c.RoundRect(4, 4, 212, 66, 20, Paint.Linear(new Vector2(0, 4), new Vector2(0, 70), Color.FromHex("#1D2B26"), Color.FromHex("#0A110E")));
        c.StrokeRoundRect(4, 4, 212, 66, 20, 2, Gold.WithAlpha(0.75f));
        c.Line(24, 37, 196, 37, 1, new Color(1, 1, 1, 0.1f));
    }

    private static void DrawDealerButton(ArtCanvas c)
    {
        c.Circle(24, 25, 22, new Color(0, 0, 0, 0.4f));
        c.Circle(24, 24, 22, Paint.Linear(new Vector2(0, 2), new Vector2(0, 46), Color.FromHex("#FFFFFF"), Color.FromHex("#D9D4C8")));
        c.Ring(24, 24, 19, 17, Color.FromHex("#B8B2A4"));
    }

    private static void DrawBlindMarker(ArtCanvas c, Color colour)
    {
        c.Circle(24, 25, 22, new Color(0, 0, 0, 0.4f));
        c.Circle(24, 24, 22, Paint.Linear(new Vector2(0, 2), new Vector2(0, 46), Lighter(colour, 0.2f), Darker(colour, 0.7f)));
        c.Ring(24, 24, 20, 18, new Color(1, 1, 1, 0.8f));
    }

    private static void DrawChipPile(ArtCanvas c)
    {
        var order = new[] { 1, 2, 3, 4, 5 };
        // The two stacks at y 40 come last and stand between the three at 62, overlapping them, so
        // they seem to rest on top.
        var xs = new[] { 30f, 60f, 90f, 45f, 75f };
        var ys = new[] { 62f, 62f, 62f, 40f, 40f };
        for (var s = 0; s < order.Length; s++)
        {
            // The order starts at 1, so the first chip colour is not used and the list must hold
            // at least six.
            var colour = ChipColours[order[s]];
            for (var k = 0; k < 4; k++)
            {
                // Drawn from the bottom chip up, 5 units apart, so an upper chip covers most of
                // the one below and its edge still shows.
                var y = ys[s] - (k * 5);
                c.Ellipse(xs[s], y + 2, 18, 8, Darker(colour, 0.55f));
                c.Ellipse(xs[s], y, 18, 8, colour);
                c.Ellipse(xs[s], y, 12, 5, Darker(colour, 0.85f));
            }
        }
    }

    private static void DrawBurst(ArtCanvas c)
    {
        c.Painter.FillRadialGradient(c.P(160, 160), 150 * c.Scale, new Color(1, 0.92f, 0.55f, 0.9f), new Color(1, 0.8f, 0.2f, 0));
        for (var i = 0; i < 16; i++)
        {
            c.Pie(160, 160, 158, i * 22.5f, 7, new Color(1, 0.9f, 0.5f, 0.35f));
        }
    }

    private static void DrawFlame(ArtCanvas c)
    {
        c.Painter.FillRadialGradient(c.P(80, 130), 80 * c.Scale, new Color(1, 0.55f, 0.1f, 0.85f), new Color(1, 0.2f, 0, 0));
        c.Polygon(new Color(1, 0.45f, 0.05f, 0.8f), 30, 170, 40, 90, 60, 120, 80, 20, 100, 110, 120, 80, 130, 170);
        c.Polygon(new Color(1, 0.85f, 0.3f, 0.9f), 50, 172, 60, 120, 75, 140, 85, 80, 98, 140, 110, 120, 112, 172);
    }

    private static void DrawAllInRing(ArtCanvas c)
    {
        c.Ring(100, 100, 98, 84, new Color(1, 0.35f, 0.2f, 0.35f));
        c.Ring(100, 100, 92, 88, new Color(1, 0.6f, 0.3f, 0.9f));
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // Twelve dots, 30 degrees apart, centred at 90, the middle of the bright ring from 88
            // to 92.
            c.Circle(100 + (MathF.Cos(a) * 90), 100 + (MathF.Sin(a) * 90), 5, new Color(1, 0.8f, 0.4f, 0.9f));
        }
    }

    private static void DrawEmote(ArtCanvas c, string emote)
    {
        const float cx = 60, cy = 60;
        var yellow = Paint.Radial(new Vector2(50, 42), 70, Color.FromHex("#FFE27A"), Color.FromHex("#F2A81D"));
        var ink = Color.FromHex("#5A3410");
        // The heart is not drawn on a round face, so a disc's shadow would stick out around it.
        if (emote != "Heart")
        {
            c.Circle(cx, cy + 3, 52, new Color(0, 0, 0, 0.3f));
        }

        switch (emote)
        {
            case "Heart":
                DrawSuit(c, 'h', cx, cy + 6, 46, Paint.Linear(new Vector2(0, 14), new Vector2(0, 110), Color.FromHex("#FF6B7A"), Color.FromHex("#C8102E")));
                c.Circle(cx - 20, cy - 14, 8, new Color(1, 1, 1, 0.5f));
                return;
            case "Dollar":
                c.Circle(cx, cy, 52, Paint.Linear(new Vector2(0, 8), new Vector2(0, 112), Color.FromHex("#7FE08A"), Color.FromHex("#1E8C3A")));
                c.Ring(cx, cy, 46, 42, new Color(1, 1, 1, 0.6f));
                DrawGlyph(c, '$', cx - 18, cy - 34, 68, 9, Color.White, 1f);
                return;
        }

        c.Circle(cx, cy, 52, yellow);
        switch (emote)
        {
            case "Happy":
                c.Ellipse(cx - 18, cy - 14, 6, 9, ink);
                c.Ellipse(cx + 18, cy - 14, 6, 9, ink);
                // Both mouth wedges centre on 180 degrees (100 + 160 / 2 and 110 + 140 / 2), which
                // keeps the inner one symmetrical in the outer.
                c.Pie(cx, cy + 6, 30, 100, 160, ink);
                c.Pie(cx, cy + 14, 16, 110, 140, Color.FromHex("#E84A5F"));
                break;
            case "Kiss":
                c.Line(cx - 26, cy - 14, cx - 12, cy - 14, 5, ink);
                c.Ellipse(cx + 18, cy - 14, 6, 9, ink);
                c.Circle(cx + 2, cy + 20, 9, Color.FromHex("#D8344A"));
                DrawSuit(c, 'h', cx + 34, cy + 26, 10, Color.FromHex("#E8455C"));
                break;
            case "Loser":
                c.Line(cx - 26, cy - 20, cx - 10, cy - 10, 5, ink);
                c.Line(cx - 26, cy - 10, cx - 10, cy - 20, 5, ink);
                c.Line(cx + 10, cy - 20, cx + 26, cy - 10, 5, ink);
                c.Line(cx + 10, cy - 10, cx + 26, cy - 20, 5, ink);
                c.Line(cx - 18, cy + 24, cx + 18, cy + 18, 6, ink);
                break;
            default:
                c.Ellipse(cx - 18, cy - 12, 6, 8, ink);
                c.Ellipse(cx + 18, cy - 12, 6, 8, ink);
                // This wedge centres on 360 degrees (290 + 140 / 2), opposite to the Happy mouth,
                // so the mouth turns down; an unknown emote name gets this face as well.
                c.Pie(cx, cy + 36, 22, 290, 140, ink);
                c.Ellipse(cx + 24, cy + 6, 5, 8, Color.FromHex("#5AB4F0"));
                break;
        }
    }
}
