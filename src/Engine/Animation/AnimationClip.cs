/*
 * Holds the data of an animation clip and works out what it shows at a given time. A clip is built
 * in code by chained calls that add keyframe tracks and timed events, and each track covers one
 * property of one element. On playback, ClipSampler.Sample resolves a track's path to an element
 * and calls Apply, which evaluates the keys at that time and hands the value to TrackWriter to set
 * on the element. Events are only stored here; ClipSampler.FireEvents walks them and relies on
 * their time order.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Animation;

/// <summary>
/// Loop and PingPong wrap in ClipSampler.Advance, and SampleTime runs odd PingPong cycles
/// backwards. Once and ClampForever both stop at the clip's length, but only Once makes Advance
/// report the end.
/// </summary>
public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>What a track drives on its element.</summary>
public enum TrackProperty
{
    /// <summary>Anchored position (Vector2).</summary>
    Position,
    /// <summary>Local position (Vector3).</summary>
    LocalPosition,
    /// <summary>Local scale (Vector3).</summary>
    Scale,
    /// <summary>Local z rotation in degrees (float).</summary>
    Rotation,
    /// <summary>Canvas-group alpha when the element has one, else the graphic's colour alpha (float).</summary>
    Alpha,
    /// <summary>The graphic's colour (Color).</summary>
    Color,
    /// <summary>The element's active flag (bool; steps).</summary>
    Active,
    /// <summary>The image's sprite (Sprite; steps).</summary>
    Sprite,
    /// <summary>Size delta (Vector2).</summary>
    SizeDelta,
    /// <summary>The image's fill amount (float).</summary>
    FillAmount,
}

public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>An event at a time of a clip: calls <see cref="FunctionName"/> on the animated element's components.</summary>
public sealed record ClipEvent(float Time, string FunctionName, object? Parameter = null);

/// <summary>A track of keyframes for one property of the element at <see cref="Path"/> ("" = the animated element itself).</summary>
public abstract class ClipTrack
{
    protected ClipTrack(string path, TrackProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public abstract float EndTime { get; }

    /// <summary>
    /// Untyped entry point, so a clip can hold tracks of different value types in one list and the
    /// sampler can apply them alike.
    /// </summary>
    internal abstract void Apply(Element target, float time);
}

public sealed class ClipTrack<T> : ClipTrack
{
    private readonly Keyframe<T>[] _keys;

    public ClipTrack(string path, TrackProperty property, IEnumerable<Keyframe<T>> keys) : base(path, property)
    {
        // Keys may be passed in any order. OrderBy is stable, so keys with equal times keep the
        // order given.
        _keys = keys.OrderBy(k => k.Time).ToArray();
        // Evaluate and EndTime index the first and last key without checking, so an empty track
        // must not exist.
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one keyframe");
    }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;
    public override float EndTime => _keys[^1].Time;

    /// <summary>
    /// Holds the first value before the first key and the last value after the last, and
    /// interpolates between. Two keys at one time make a jump: with (0, 0), (1, 10), (1, 20), (2,
    /// 20), time 1 gives 10 and any later time gives 20.
    /// </summary>
    public T Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        // The search leaves a.Time < time <= b.Time, so the divisor is above zero and t lies in
        // (0, 1].
        float t = (time - a.Time) / (b.Time - a.Time);
        return Interpolate(a.Value, b.Value, t);
    }

    private static T Interpolate(T a, T b, float t)
    {
        // The casts go through object because T cannot be cast straight to a concrete type. Values
        // 10 and 20 at t = 0.25 give 12.5.
        if (typeof(T) == typeof(float)) return (T)(object)((float)(object)a! + ((float)(object)b! - (float)(object)a!) * t);
        if (typeof(T) == typeof(Vector2)) return (T)(object)Vector2.Lerp((Vector2)(object)a!, (Vector2)(object)b!, t);
        if (typeof(T) == typeof(Vector3)) return (T)(object)Vector3.Lerp((Vector3)(object)a!, (Vector3)(object)b!, t);
        if (typeof(T) == typeof(Color)) return (T)(object)Color.LerpUnclamped((Color)(object)a!, (Color)(object)b!, t);
        return t < 1f ? a : b; // bool, sprites: hold until the next key
    }

    internal override void Apply(Element target, float time) => TrackWriter.Write(target, Property, Evaluate(time));
}

internal static class TrackWriter
{
    /// <summary>
    /// A value whose type does not fit the property matches no case and is dropped without an
    /// error, as is one for a component the element lacks.
    /// </summary>
    public static void Write<T>(Element e, TrackProperty p, T value)
    {
        var rt = e.Rect;
        switch (p)
        {
            case TrackProperty.Position when value is Vector2 v: rt.AnchoredPosition = v; break;
            case TrackProperty.LocalPosition when value is Vector3 v: rt.LocalPosition = v; break;
            case TrackProperty.Scale when value is Vector3 v: rt.LocalScale = v; break;
            case TrackProperty.Rotation when value is float f: rt.LocalRotation = f; break;
            case TrackProperty.SizeDelta when value is Vector2 v: rt.SizeDelta = v; break;
            // Sampling repeats every frame, so SetActive is called only when the flag changes.
            case TrackProperty.Active when value is bool b: if (e.ActiveSelf != b) e.SetActive(b); break;
            case TrackProperty.Alpha when value is float f:
                if (e.GetComponent<UI.CanvasGroup>() is { } cg) cg.Alpha = f;
                else if (e.GetComponent<UI.Graphic>() is { } g) g.Color = g.Color.WithAlpha(f);
                break;
            case TrackProperty.Color when value is Color c:
                if (e.GetComponent<UI.Graphic>() is { } gr) gr.Color = c;
                break;
            // Has no type test, unlike the other cases, so that a null key gets through and clears
            // the image's sprite.
            case TrackProperty.Sprite:
                if (e.GetComponent<UI.Image>() is { } img) img.Sprite = value as Sprite;
                break;
            case TrackProperty.FillAmount when value is float f:
                if (e.GetComponent<UI.Image>() is { } im) im.FillAmount = f;
                break;
        }
    }
}

/// <summary>
/// A named animation: property tracks with keyframes and events at times. Built in code; <see cref="Length"/>
/// defaults to the last key or event.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = [];
    private readonly List<ClipEvent> _events = [];
    private float? _length;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>
    /// Unless set, worked out on each read, so it follows tracks and events added later: tracks
    /// ending at 0.5 and an event at 0.8 give 0.8. Once set, it stays fixed, even if shorter than
    /// the keys.
    /// </summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.EndTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = Math.Max(0, value);
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>
    /// Tracks are applied in the order added, so of two that drive the same property of one
    /// element, the later one wins.
    /// </summary>
    public AnimationClip AddTrack(ClipTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>
    /// T must be the type TrackWriter expects for the property, such as Vector2 for Position.
    /// Calling it with no keys throws.
    /// </summary>
    public AnimationClip Animate<T>(string path, TrackProperty property, params (float time, T value)[] keys)
        => AddTrack(new ClipTrack<T>(path, property, keys.Select(k => new Keyframe<T>(k.time, k.value))));

    public AnimationClip AnimatePosition(string path, params (float time, Vector2 value)[] keys) => Animate(path, TrackProperty.Position, keys);
    public AnimationClip AnimateScale(string path, params (float time, Vector3 value)[] keys) => Animate(path, TrackProperty.Scale, keys);
    public AnimationClip AnimateRotation(string path, params (float time, float value)[] keys) => Animate(path, TrackProperty.Rotation, keys);
    public AnimationClip AnimateAlpha(string path, params (float time, float value)[] keys) => Animate(path, TrackProperty.Alpha, keys);
    public AnimationClip AnimateColor(string path, params (float time, Color value)[] keys) => Animate(path, TrackProperty.Color, keys);
    public AnimationClip AnimateActive(string path, params (float time, bool value)[] keys) => Animate(path, TrackProperty.Active, keys);
    public AnimationClip AnimateSprite(string path, params (float time, Sprite? value)[] keys) => Animate(path, TrackProperty.Sprite, keys);

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        // A negative time becomes 0, which the first sample of a play still fires.
        var ev = new ClipEvent(Math.Max(0, time), functionName, parameter);
        // Searches back from the end for the slot that keeps the list sorted, since FireEvents
        // stops at the first event past its range. Events with equal times stay in the order
        // added: with 0.2 and 0.5 present, another 0.2 goes in at index 1.
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > ev.Time) i--;
        _events.Insert(i, ev);
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s)";
}
