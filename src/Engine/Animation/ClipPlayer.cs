namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>One clip's play state in a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    internal bool Fresh = true;
    internal int Cycle;

    internal ClipState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
    }

    public AnimationClip Clip { get; }
    public string Name { get; }
    public int Layer { get; set; }
    public float Speed { get; set; } = 1f;
    internal float TimeRef;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => TimeRef;
        set
        {
            TimeRef = Math.Max(0, value);
            Fresh = true;
        }
    }
    public bool IsPlaying { get; internal set; }
    public float Length => Clip.Length;
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays named clips on its element, one per layer: playing a clip stops the other clip of its layer. Events of a
/// clip fire once each as time passes them, also when a long frame jumps past them, and a clip that ends fires
/// the rest of its events before it stops.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);
    private readonly List<ClipState> _order = [];
    private Dictionary<ClipTrack, Element?> _bindings = [];

    /// <summary>The default clip, played on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public IReadOnlyList<ClipState> States => _order;

    public bool IsPlaying
    {
        get
        {
            foreach (var s in _order) if (s.IsPlaying) return true;
            return false;
        }
    }

    public ClipState? this[string name] => _states.GetValueOrDefault(name);

    public void AddClip(AnimationClip clip, string? name = null, int layer = 0)
    {
        name ??= clip.Name;
        if (_states.TryGetValue(name, out var old)) _order.Remove(old);
        var s = new ClipState(clip, name) { Layer = layer };
        _states[name] = s;
        _order.Add(s);
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        if (_states.Remove(name, out var s)) _order.Remove(s);
    }

    public int ClipCount => _order.Count;

    /// <summary>Length in seconds of a clip by name (0 when unknown).</summary>
    public float GetClipLength(string name) => _states.TryGetValue(name, out var s) ? s.Length : 0f;

    public bool IsPlayingClip(string name) => _states.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays a clip from the start, stopping the other clip of its layer; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_states.TryGetValue(name, out var s))
        {
            if (Clip?.Name == name) { AddClip(Clip); s = _states[name]; }
            else
            {
                Host.Log.Warning($"Clip '{name}' is not on '{Element.Name}'");
                return false;
            }
        }
        foreach (var other in _order)
            if (!ReferenceEquals(other, s) && other.Layer == s.Layer) other.IsPlaying = false;
        s.Time = 0;
        s.Cycle = 0;
        s.Fresh = true;
        s.IsPlaying = true;
        AnimationSystem.For(Host).Add(this);
        // Show the first frame at once.
        ClipSampler.Sample(Element, s.Clip, 0, _bindings);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _order) s.IsPlaying = false;
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) s.IsPlaying = false;
    }

    /// <summary>Applies the clip at its current time now (after setting <see cref="ClipState.Time"/>).</summary>
    public void Sample()
    {
        foreach (var s in _order)
            if (s.IsPlaying) ClipSampler.Sample(Element, s.Clip, ClipSampler.SampleTime(s.Clip, s.Time, s.Cycle), _bindings);
    }

    protected override void OnEnable()
    {
        AnimationSystem.For(Host).Add(this);
        if (PlayAutomatically && Clip != null) Play(Clip.Name);
    }

    protected override void OnDisable() => AnimationSystem.For(Host).Remove(this);

    protected internal override void OnCloned(Component template, InstantiateMap map) => _bindings = [];

    void IAnimated.Advance(float dt, float unscaledDt)
    {
        float d = UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt;
        for (int i = 0; i < _order.Count; i++)
        {
            var s = _order[i];
            if (!s.IsPlaying) continue;
            float before = s.Time;
            float len = s.Length;
            bool ended = ClipSampler.Advance(Element, s.Clip, ref s.TimeRef, ref s.Fresh, d * s.Speed);
            if (IsDestroyed || Element.IsDestroyed) return;
            if (s.Clip.IsLooping && len > 0 && s.Time < before) s.Cycle++;
            ClipSampler.Sample(Element, s.Clip, ClipSampler.SampleTime(s.Clip, s.Time, s.Cycle), _bindings);
            if (ended) s.IsPlaying = false;
        }
    }
}
