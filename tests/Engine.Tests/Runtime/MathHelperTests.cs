/*
 * Compares the Mathf helpers, the seeded Random draws and the vector conversions of a rect
 * transform with results worked out by hand. The random test runs two generators from one seed
 * side by side, and the last test needs a headless host for its element.
 */
using System.Numerics;

namespace Engine.Tests.Runtime;

public sealed class MathHelperTests
{
    /// <summary>
    /// With length 1 the value falls again after 1, so 1.25 gives 2 - 1.25 = 0.75; -0.25 wraps to
    /// 1.75 and gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(-0.25f, 0.25f)]
    public void Ping_pong_goes_up_to_the_length_and_back(float t, float expected)
        => Assert.Equal(expected, Mathf.PingPong(t, 1f), 5);

    [Fact]
    public void Lerp_clamps_and_the_counter_pulse_of_the_mystery_label_stays_in_range()
    {
        Assert.Equal(15000f, Mathf.Lerp(0, 15000, 1.5f));
        // The pulse is on its way back at 1.5, so PingPong gives 0.5 and half of 15000 comes out.
        Assert.Equal(7500f, Mathf.Lerp(0, 15000, Mathf.PingPong(1.5f, 1)));
        Assert.Equal(0.25f, Mathf.InverseLerp(10, 20, 12.5f));
        // Equal ends would mean a division by zero; the result has to be 0, not NaN.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 7));
        Assert.Equal(0.5f, Mathf.Repeat(-1.5f, 1f), 5);
        Assert.Equal(3f, Mathf.MoveTowards(1, 3, 5));
        Assert.Equal(2f, Mathf.MoveTowards(1, 3, 1));
    }

    [Fact]
    public void Random_draws_are_seeded_stay_in_their_ranges_and_fill_the_unit_circle()
    {
        var a = new Random(7);
        var b = new Random(7);
        float farthest = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = a.InsideUnitCircle();
            Assert.Equal(p, b.InsideUnitCircle());
            Assert.True(p.Length() <= 1f);
            farthest = MathF.Max(farthest, p.Length());
            Assert.InRange(a.Range(0f, 0.33f), 0f, 0.33f);
            // The upper bound of a whole-number range is exclusive, so 3 is not drawn.
            Assert.InRange(a.Range(1, 3), 1, 2);
            // Repeats the draws just made from a. Without them b would fall behind and the points
            // of the next round would differ.
            b.Range(0f, 0.33f);
            b.Range(1, 3);
        }
        Assert.True(farthest > 0.95f);
        Assert.Equal(4, a.Range(4, 4));
    }

    [Fact]
    public void Vectors_turn_and_scale_between_spaces_but_do_not_move()
    {
        using var host = new HeadlessHost();
        var parent = new Element("Fx");
        parent.Rect.AnchoredPosition = new Vector2(300, 200);
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        parent.Rect.LocalRotation = 90;
        // Undoing the turn of 90 degrees takes (10, 0) to (0, -10), and undoing the scale of 2
        // leaves (0, -5).
        var local = parent.Rect.InverseTransformVector(new Vector2(10, 0));
        Assert.Equal(0f, local.X, 4);
        Assert.Equal(-5f, local.Y, 4);
        var back = parent.Rect.TransformVector(local);
        Assert.Equal(10f, back.X, 4);
        Assert.Equal(0f, back.Y, 4);
        // a point does move: the difference is the element's position
        Assert.NotEqual(local, parent.Rect.InverseTransformPoint(new Vector2(10, 0)));
    }
}
