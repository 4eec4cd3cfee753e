using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>Something the animation phase advances each frame.</summary>
internal interface IAnimated
{
    void Advance(float dt, float unscaledDt);
}

/// <summary>Advances animators, clip players and particle emitters once per frame, after the tweens.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated> _items = new(64);
    private readonly List<IAnimated> _pendingRemove = new(8);
    private bool _running;

    public FramePhase Phase => FramePhase.Animation;

    public static AnimationSystem For(GameHost host)
    {
        var s = host.GetSystem<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem();
        host.AddSystem(s);
        return s;
    }

    internal void Add(IAnimated a)
    {
        _pendingRemove.Remove(a);
        if (!_items.Contains(a)) _items.Add(a);
    }

    internal void Remove(IAnimated a)
    {
        if (_running) _pendingRemove.Add(a);
        else _items.Remove(a);
    }

    public void Run(GameHost host)
    {
        float dt = host.Time.DeltaTime, udt = host.Time.UnscaledDeltaTime;
        _running = true;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var a = _items[i];
                if (_pendingRemove.Count > 0 && _pendingRemove.Contains(a)) continue;
                try
                {
                    a.Advance(dt, udt);
                }
                catch (Exception e)
                {
                    host.Log.Error($"Animation of {a} failed", e);
                }
            }
        }
        finally
        {
            _running = false;
            foreach (var r in _pendingRemove) _items.Remove(r);
            _pendingRemove.Clear();
        }
    }
}

/// <summary>Plays clips on an element: samples tracks, fires events crossed since the last sample (each once).</summary>
internal static class ClipSampler
{
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> s_receivers = new();
    private static readonly ConcurrentDictionary<(string, string), byte> s_unreceived = new();

    /// <summary>Applies every track of <paramref name="clip"/> at <paramref name="time"/>.</summary>
    public static void Sample(Element root, AnimationClip clip, float time, Dictionary<ClipTrack, Element?> bindings)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!bindings.TryGetValue(track, out var target) || target is { IsDestroyed: true })
            {
                target = track.Path.Length == 0 ? root : root.Find(track.Path);
                bindings[track] = target;
            }
            if (target != null) track.Apply(target, time);
        }
    }

    /// <summary>
    /// Fires the events with times in (from, to]; when <paramref name="inclusiveFrom"/> also at exactly from
    /// (the first sample of a play, so events at 0 fire).
    /// </summary>
    public static void FireEvents(Element root, AnimationClip clip, float from, float to, bool inclusiveFrom)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.Time > to) break;
            if (ev.Time < from || (ev.Time == from && !inclusiveFrom)) continue;
            Dispatch(root, ev);
            if (root.IsDestroyed) return;
        }
    }

    /// <summary>
    /// Moves a play head from <paramref name="time"/> by <paramref name="delta"/> (seconds of clip time), firing
    /// events on the way and wrapping for looping clips. Returns true when a non-looping clip reached its end.
    /// </summary>
    public static bool Advance(Element root, AnimationClip clip, ref float time, ref bool fresh, float delta)
    {
        float len = clip.Length;
        float from = time;
        float to = time + delta;
        bool first = fresh;
        fresh = false;
        if (!clip.IsLooping || len <= 0)
        {
            float end = MathF.Min(to, len);
            FireEvents(root, clip, from, end, first);
            time = end;
            return to >= len && clip.WrapMode != WrapMode.ClampForever;
        }
        // Looping: every cycle passed fires its events once; absurd jumps are capped.
        int cycles = 0;
        while (to >= len && cycles < 16 && !root.IsDestroyed)
        {
            FireEvents(root, clip, from, len, first);
            from = 0;
            to -= len;
            first = true;
            cycles++;
        }
        if (to >= len) to %= len;
        FireEvents(root, clip, from, to, first);
        // The exact end of a cycle fired above; do not fire the start again until time moves past it.
        time = to;
        return false;
    }

    /// <summary>Time to sample at: ping-pong clips run back on odd cycles.</summary>
    public static float SampleTime(AnimationClip clip, float time, int cycle)
    {
        if (clip.WrapMode == WrapMode.PingPong && (cycle & 1) == 1) return clip.Length - time;
        return time;
    }

    private static void Dispatch(Element root, ClipEvent ev)
    {
        bool any = false;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            var r = s_receivers.GetOrAdd((c.GetType(), ev.FunctionName), static key => Receiver.Find(key.Item1, key.Item2));
            if (r == null) continue;
            any = true;
            try
            {
                // The invoker takes its arguments without an array: a looping clip's events cost nothing each time.
                switch (r.Kind)
                {
                    case ReceiverKind.None: r.Invoker.Invoke(c); break;
                    case ReceiverKind.Event: r.Invoker.Invoke(c, ev); break;
                    default: r.Invoker.Invoke(c, Convert(ev.Parameter, r.ParameterType!)); break;
                }
            }
            catch (TargetInvocationException e)
            {
                root.Host.Log.Error($"Animation event {ev.FunctionName} on '{root.Name}' failed", e.InnerException ?? e);
            }
        }
        // Said once per element name and event: a looping clip would say it every cycle.
        if (!any && s_unreceived.TryAdd((root.Name, ev.FunctionName), 0))
            root.Host.Log.Warning($"Animation event {ev.FunctionName} on '{root.Name}' has no receiver");
    }

    private enum ReceiverKind { None, Event, Value }

    private sealed class Receiver(MethodInvoker invoker, ReceiverKind kind, Type? parameterType)
    {
        public readonly MethodInvoker Invoker = invoker;
        public readonly ReceiverKind Kind = kind;
        public readonly Type? ParameterType = parameterType;

        public static Receiver? Find(Type type, string name)
        {
            var m = ClipSampler.Find(type, name);
            if (m == null) return null;
            var ps = m.GetParameters();
            if (ps.Length == 0) return new Receiver(MethodInvoker.Create(m), ReceiverKind.None, null);
            var t = ps[0].ParameterType;
            return new Receiver(MethodInvoker.Create(m), t == typeof(ClipEvent) ? ReceiverKind.Event : ReceiverKind.Value, t);
        }
    }

    private static object? Convert(object? value, Type t)
    {
        if (value == null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t.IsInstanceOfType(value)) return value;
        try
        {
            return System.Convert.ChangeType(value, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return t.IsValueType ? Activator.CreateInstance(t) : null;
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? best = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n > 1) continue;
                if (best == null || n < best.GetParameters().Length) best = m;
            }
            if (best != null) return best;
        }
        return best;
    }
}
