using System.Numerics;

namespace Engine.Tweening;

/// <summary>Lerp without clamping (eases overshoot, incremental loops go past the end).</summary>
internal static class TweenMath<T>
{
    public static readonly Func<T, T, float, T> Lerp = Make();
    public static readonly Func<T, T, T> Add = MakeAdd();
    public static readonly Func<T, T, T> Sub = MakeSub();

    private static Func<T, T, float, T> Make()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)new Func<float, float, float, float>((a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector2)) return (Func<T, T, float, T>)(object)new Func<Vector2, Vector2, float, Vector2>((a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, float, T>)(object)new Func<Vector3, Vector3, float, Vector3>((a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Color)) return (Func<T, T, float, T>)(object)new Func<Color, Color, float, Color>((a, b, t) =>
            new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));
        throw new NotSupportedException($"no tween interpolation for {typeof(T)}");
    }

    private static Func<T, T, T> MakeAdd()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, T>)(object)new Func<float, float, float>((a, b) => a + b);
        if (typeof(T) == typeof(Vector2)) return (Func<T, T, T>)(object)new Func<Vector2, Vector2, Vector2>((a, b) => a + b);
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, T>)(object)new Func<Vector3, Vector3, Vector3>((a, b) => a + b);
        if (typeof(T) == typeof(Color)) return (Func<T, T, T>)(object)new Func<Color, Color, Color>((a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A));
        throw new NotSupportedException($"no tween addition for {typeof(T)}");
    }

    private static Func<T, T, T> MakeSub()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, T>)(object)new Func<float, float, float>((a, b) => a - b);
        if (typeof(T) == typeof(Vector2)) return (Func<T, T, T>)(object)new Func<Vector2, Vector2, Vector2>((a, b) => a - b);
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, T>)(object)new Func<Vector3, Vector3, Vector3>((a, b) => a - b);
        if (typeof(T) == typeof(Color)) return (Func<T, T, T>)(object)new Func<Color, Color, Color>((a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A));
        throw new NotSupportedException($"no tween subtraction for {typeof(T)}");
    }
}

/// <summary>Tweens one value of type T (float, Vector2, Vector3, Color) from its value at start to an end value.</summary>
public class Tweener<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private T _end;
    private bool _relative;
    private bool _hasFrom;
    private T _from;

    public T StartValue { get; private set; }
    public T EndValue => _end;

    public Tweener(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = Math.Max(0, duration);
    }

    /// <summary>For a subclass that reads and writes the value itself (<see cref="GetValue"/>, <see cref="SetValue"/>).</summary>
    private protected Tweener(T end, float duration)
    {
        _end = end;
        Duration = Math.Max(0, duration);
    }

    private protected virtual T GetValue() => _getter!();

    private protected virtual void SetValue(T value) => _setter!(value);

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the current value (set at once).</summary>
    public Tweener<T> From(T from)
    {
        _hasFrom = true;
        _from = from;
        SetValue(from);
        return this;
    }

    /// <summary>Changes the end value; a running tween continues from its current value.</summary>
    public Tweener<T> ChangeEndValue(T end, bool restartFromCurrent = true)
    {
        _end = end;
        if (Started && restartFromCurrent)
        {
            StartValue = GetValue();
            Position = 0;
        }
        return this;
    }

    protected override void Startup()
    {
        StartValue = _hasFrom ? _from : GetValue();
        if (_relative) _end = TweenMath<T>.Add(StartValue, _end);
    }

    protected override void Apply(float loopTime, int loopIndex, bool backwards)
    {
        float p = Duration <= 0 ? 1 : EaseProgress(loopTime / Duration);
        if (LoopType == LoopType.Incremental && loopIndex > 0)
        {
            var delta = TweenMath<T>.Sub(_end, StartValue);
            var baseValue = TweenMath<T>.Lerp(StartValue, _end, loopIndex);
            SetValue(TweenMath<T>.Add(baseValue, TweenMath<T>.Lerp(default, delta, p)));
            return;
        }
        SetValue(TweenMath<T>.Lerp(StartValue, _end, p));
    }
}

/// <summary>
/// A tween of one property of <typeparamref name="TTarget"/>, read and written through static accessors: no closure
/// is made per tween.
/// </summary>
internal sealed class TargetTweener<TTarget, T> : Tweener<T> where TTarget : class where T : struct
{
    private readonly TTarget _owner;
    private readonly Func<TTarget, T> _get;
    private readonly Action<TTarget, T> _set;

    public TargetTweener(TTarget owner, Func<TTarget, T> get, Action<TTarget, T> set, T end, float duration) : base(end, duration)
    {
        _owner = owner;
        _get = get;
        _set = set;
    }

    private protected override T GetValue() => _get(_owner);

    private protected override void SetValue(T value) => _set(_owner, value);
}

/// <summary>
/// Tweens a value through offsets from its start: punch (a decaying spring back to the start) or shake
/// (random jolts that fade). The value ends where it started.
/// </summary>
public sealed class OffsetTweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<float, T> _offsetAt;
    private T _start;

    public T StartValue => _start;

    internal OffsetTweener(Func<T> getter, Action<T> setter, Func<float, T> offsetAt, float duration)
    {
        _getter = getter;
        _setter = setter;
        _offsetAt = offsetAt;
        Duration = Math.Max(0, duration);
        SetEaseInternal(Ease.Linear, EaseFunctions.DefaultOvershoot, null);
    }

    protected override void Startup() => _start = _getter();

    protected override void Apply(float loopTime, int loopIndex, bool backwards)
    {
        float p = Duration <= 0 ? 1 : EaseProgress(loopTime / Duration);
        _setter(p >= 1 ? _start : TweenMath<T>.Add(_start, _offsetAt(p)));
    }
}

internal static class Oscillation
{
    /// <summary>Punch profile at progress p: half swings of a spring, amplitude falling to zero at the end.</summary>
    public static float Punch(float p, float duration, int vibrato, float elasticity)
    {
        float halfSwings = MathF.Max(2, vibrato * duration);
        float s = MathF.Sin(MathF.PI * halfSwings * p);
        if (s < 0) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1f - p);
    }

    /// <summary>
    /// The path of a shake: from zero through <paramref name="count"/> jolts (alternating sides, turned by up to
    /// ±<paramref name="randomness"/> degrees, shrinking when <paramref name="fadeOut"/>) back to zero.
    /// </summary>
    public static Vector2[] ShakePath(Vector2 strength, int count, float randomness, bool fadeOut, int seed)
    {
        var rng = new Random(seed);
        count = Math.Max(1, count);
        var path = new Vector2[count + 2];
        for (int k = 0; k < count; k++)
        {
            float fade = fadeOut ? 1f - k / (float)count : 1f;
            float angle = (90f + 180f * k + (float)(rng.NextDouble() * 2 - 1) * randomness) * MathF.PI / 180f;
            path[k + 1] = new Vector2(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y) * fade;
        }
        return path;
    }

    public static Vector2 Along(Vector2[] path, float p)
    {
        float f = Math.Clamp(p, 0, 1) * (path.Length - 1);
        int i = Math.Min((int)f, path.Length - 2);
        return Vector2.Lerp(path[i], path[i + 1], f - i);
    }
}
