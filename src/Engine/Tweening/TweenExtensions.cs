/*
 * Builds ready-made tweens for the properties of UI objects. Plain property tweens go through
 * Make, which pairs a getter and a setter with the object; punches and shakes build an
 * OffsetTweener whose function turns progress into an offset. Both kinds are registered with
 * TweenManager.Add, so they run without further calls unless they are put into a Sequence, and
 * both get the changed object as their target. The KillTweens methods rely on that target to find
 * them again.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of UI properties; each tween's target is the object it changes, so <see cref="Tween.KillAll(object, bool)"/> finds it.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The object is handed to get and set as an argument, so callers can pass static lambdas that
    /// capture nothing and need no new delegate for each tween. SetTarget comes last and is what
    /// KillAll, IsTweening and the check for destroyed targets go by.
    /// </summary>
    private static Tweener<T> Make<TTarget, T>(TTarget target, Func<TTarget, T> get, Action<TTarget, T> set, T to, float duration)
        where TTarget : class where T : struct
        => TweenManager.Add<Tweener<T>>(new TargetTweener<TTarget, T>(target, get, set, to, duration)).SetTarget(target);

    // ---- RectTransform ----

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 to, float duration)
        => Make(rt, static rt => rt.AnchoredPosition, static (rt, v) => rt.AnchoredPosition = v, to, duration);

    /// <summary>
    /// The setter reads Y afresh at each write and puts it back, so an X tween and a Y tween can
    /// overlap on one transform without undoing each other.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.AnchoredPosition.X, static (rt, v) => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), to, duration);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.AnchoredPosition.Y, static (rt, v) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), to, duration);

    /// <summary>
    /// Writes all three axes each time, so an X or Y tween running on the same transform competes
    /// with it and the last write of the frame stays.
    /// </summary>
    public static Tweener<Vector3> TweenLocalMove(this RectTransform rt, Vector3 to, float duration)
        => Make(rt, static rt => rt.LocalPosition, static (rt, v) => rt.LocalPosition = v, to, duration);

    /// <summary>
    /// Takes one copy of the position, replaces X and stores it back; Y and Z are those of the
    /// moment, not those from when the tween began.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.LocalPosition.X, static (rt, v) => { var p = rt.LocalPosition; rt.LocalPosition = new Vector3(v, p.Y, p.Z); }, to, duration);

    public static Tweener<float> TweenLocalMoveY(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.LocalPosition.Y, static (rt, v) => { var p = rt.LocalPosition; rt.LocalPosition = new Vector3(p.X, v, p.Z); }, to, duration);

    /// <summary>Moves the pivot to a world position (screen pixels, y up).</summary>
    public static Tweener<Vector3> TweenMove(this RectTransform rt, Vector3 to, float duration)
        => Make(rt, static rt => rt.Position, static (rt, v) => rt.Position = v, to, duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 to, float duration)
        => Make(rt, static rt => rt.SizeDelta, static (rt, v) => rt.SizeDelta = v, to, duration);

    public static Tweener<Vector3> TweenScale(this RectTransform rt, Vector3 to, float duration)
        => Make(rt, static rt => rt.LocalScale, static (rt, v) => rt.LocalScale = v, to, duration);

    /// <summary>
    /// Uniform scale on all three axes, Z included: 1.2 becomes (1.2, 1.2, 1.2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this RectTransform rt, float to, float duration)
        => rt.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>
    /// Y and Z are read again at each write, so this can run beside TweenScaleY, but it competes
    /// with TweenScale and the scale punches and shakes.
    /// </summary>
    public static Tweener<float> TweenScaleX(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.LocalScale.X, static (rt, v) => { var s = rt.LocalScale; rt.LocalScale = new Vector3(v, s.Y, s.Z); }, to, duration);

    public static Tweener<float> TweenScaleY(this RectTransform rt, float to, float duration)
        => Make(rt, static rt => rt.LocalScale.Y, static (rt, v) => { var s = rt.LocalScale; rt.LocalScale = new Vector3(s.X, v, s.Z); }, to, duration);

    /// <summary>Rotates about z to <paramref name="degrees"/> (counter-clockwise).</summary>
    public static Tweener<float> TweenRotate(this RectTransform rt, float degrees, float duration)
        => Make(rt, static rt => rt.LocalRotation, static (rt, v) => rt.LocalRotation = v, degrees, duration);

    /// <summary>A spring kick of the scale by <paramref name="punch"/> that settles back (vibrato: swings per second; elasticity 0..1: how far it swings back).</summary>
    public static OffsetTweener<Vector3> TweenPunchScale(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => TweenManager.Add(new OffsetTweener<Vector3>(() => rt.LocalScale, v => rt.LocalScale = v,
            p => punch * Oscillation.Punch(p, duration, vibrato, elasticity), duration)).SetTarget(rt);

    /// <summary>
    /// The function gives the offset for progress p, as punch times a single factor, so the motion
    /// stays on the line of punch: (0, 10) never moves x. The duration is passed twice, to
    /// Oscillation because vibrato counts swings per second, and to the tweener as its length.
    /// </summary>
    public static OffsetTweener<Vector2> TweenPunchAnchorPos(this RectTransform rt, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => TweenManager.Add(new OffsetTweener<Vector2>(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v,
            p => punch * Oscillation.Punch(p, duration, vibrato, elasticity), duration)).SetTarget(rt);

    /// <summary>
    /// Here punch is an angle in degrees, in the unit and direction of TweenRotate.
    /// </summary>
    public static OffsetTweener<float> TweenPunchRotation(this RectTransform rt, float punch, float duration, int vibrato = 10, float elasticity = 1f)
        => TweenManager.Add(new OffsetTweener<float>(() => rt.LocalRotation, v => rt.LocalRotation = v,
            p => punch * Oscillation.Punch(p, duration, vibrato, elasticity), duration)).SetTarget(rt);

    /// <summary>Shakes the anchored position: <paramref name="vibrato"/> jolts per second of up to <paramref name="strength"/>, turned by up to ±<paramref name="randomness"/> degrees, fading out when asked.</summary>
    public static OffsetTweener<Vector2> TweenShakeAnchorPos(this RectTransform rt, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        // The path is built once, when this method is called, and every later step only looks it
        // up. The number of jolts is cut to a whole number and kept at 1 or more: 10 per second
        // over 0.25 s gives 2, and over 0.05 s gives 1 instead of 0.
        var path = Oscillation.ShakePath(strength, Math.Max(1, (int)(vibrato * duration)), randomness, fadeOut, rt.GetHashCode());
        return TweenManager.Add(new OffsetTweener<Vector2>(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v,
            p =>
            {
                var o = Oscillation.Along(path, p);
                // Rounds the offset, not the final position, so a transform resting at a fraction
                // keeps that out of the rounding. MathF.Round takes halves to the even number: 2.5
                // becomes 2 and 3.5 becomes 4.
                return snapping ? new Vector2(MathF.Round(o.X), MathF.Round(o.Y)) : o;
            }, duration)).SetTarget(rt);
    }

    /// <summary>
    /// Same strength on both axes. A call that names only a duration lands here, as the Vector2
    /// overload has no default strength.
    /// </summary>
    public static OffsetTweener<Vector2> TweenShakeAnchorPos(this RectTransform rt, float duration, float strength = 100f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
        => rt.TweenShakeAnchorPos(duration, new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut);

    public static OffsetTweener<Vector3> TweenShakeScale(this RectTransform rt, float duration, float strength = 0.2f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        // The XOR makes the last argument differ from the one TweenShakeAnchorPos passes for the
        // same transform, so a position shake and a scale shake running together are not given the
        // same number.
        var path = Oscillation.ShakePath(new Vector2(strength, strength), Math.Max(1, (int)(vibrato * duration)), randomness, fadeOut, rt.GetHashCode() ^ 7);
        // The path has two axes only, so the Z offset is 0 and depth scale is not shaken.
        return TweenManager.Add(new OffsetTweener<Vector3>(() => rt.LocalScale, v => rt.LocalScale = v,
            p => { var o = Oscillation.Along(path, p); return new Vector3(o.X, o.Y, 0); }, duration)).SetTarget(rt);
    }

    /// <summary>Kills the tweens of this transform.</summary>
    public static int KillTweens(this RectTransform rt, bool complete = false) => Tween.KillAll(rt, complete);

    // ---- CanvasGroup, graphics, labels ----

    public static Tweener<float> TweenFade(this CanvasGroup cg, float to, float duration)
        => Make(cg, static cg => cg.Alpha, static (cg, v) => cg.Alpha = v, to, duration);

    /// <summary>
    /// Reads the current colour at each write and replaces only its alpha, so code that changes the
    /// red, green or blue meanwhile is not overridden.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic g, float to, float duration)
        => Make(g, static g => g.Color.A, static (g, v) => g.Color = g.Color.WithAlpha(v), to, duration);

    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same graphic competes
    /// with it; put the wanted alpha into the end colour instead.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration)
        => Make(g, static g => g.Color, static (g, v) => g.Color = v, to, duration);

    /// <summary>
    /// The end value is passed on as given; no range is applied here.
    /// </summary>
    public static Tweener<float> TweenFill(this Image img, float to, float duration)
        => Make(img, static img => img.FillAmount, static (img, v) => img.FillAmount = v, to, duration);

    public static Tweener<float> TweenFontSize(this Label label, float to, float duration)
        => Make(label, static label => label.FontSize, static (label, v) => label.FontSize = v, to, duration);

    /// <summary>
    /// Reaches tweens whose target is this component. Those made from a RectTransform have the
    /// transform as target and need the other overload. With complete set, they jump to their end
    /// values and OnComplete fires; otherwise the property stays where it is.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => Tween.KillAll(c, complete);

    // ---- LayoutElement, ScrollRect ----

    public static Tweener<float> TweenPreferredWidth(this LayoutElement le, float to, float duration)
        => Make(le, static le => le.PreferredWidth, static (le, v) => le.PreferredWidth = v, to, duration);

    public static Tweener<float> TweenPreferredHeight(this LayoutElement le, float to, float duration)
        => Make(le, static le => le.PreferredHeight, static (le, v) => le.PreferredHeight = v, to, duration);

    /// <summary>
    /// Joins two separate properties into one vector, so width and height share one clock, one ease
    /// and one set of callbacks. Width is written before height, in two assignments.
    /// </summary>
    public static Tweener<Vector2> TweenPreferredSize(this LayoutElement le, Vector2 to, float duration)
        => Make(le, static le => new Vector2(le.PreferredWidth, le.PreferredHeight), static (le, v) => { le.PreferredWidth = v.X; le.PreferredHeight = v.Y; }, to, duration);

    public static Tweener<float> TweenMinWidth(this LayoutElement le, float to, float duration)
        => Make(le, static le => le.MinWidth, static (le, v) => le.MinWidth = v, to, duration);

    public static Tweener<float> TweenMinHeight(this LayoutElement le, float to, float duration)
        => Make(le, static le => le.MinHeight, static (le, v) => le.MinHeight = v, to, duration);

    /// <summary>
    /// As with the preferred size, one tween drives both values; an overlapping TweenMinWidth or
    /// TweenMinHeight would write the same property.
    /// </summary>
    public static Tweener<Vector2> TweenMinSize(this LayoutElement le, Vector2 to, float duration)
        => Make(le, static le => new Vector2(le.MinWidth, le.MinHeight), static (le, v) => { le.MinWidth = v.X; le.MinHeight = v.Y; }, to, duration);

    /// <summary>
    /// Drives both scroll axes from one tween. The end position is not limited here, so values
    /// outside the normal range reach the ScrollRect unchanged.
    /// </summary>
    public static Tweener<Vector2> TweenNormalizedPos(this ScrollRect sr, Vector2 to, float duration)
        => Make(sr, static sr => sr.NormalizedPosition, static (sr, v) => sr.NormalizedPosition = v, to, duration);

    /// <summary>
    /// Goes through the property for one axis, so the setter needs no read of the other axis as the
    /// anchor and scale versions do.
    /// </summary>
    public static Tweener<float> TweenHorizontalNormalizedPos(this ScrollRect sr, float to, float duration)
        => Make(sr, static sr => sr.HorizontalNormalizedPosition, static (sr, v) => sr.HorizontalNormalizedPosition = v, to, duration);

    public static Tweener<float> TweenVerticalNormalizedPos(this ScrollRect sr, float to, float duration)
        => Make(sr, static sr => sr.VerticalNormalizedPosition, static (sr, v) => sr.VerticalNormalizedPosition = v, to, duration);
}
