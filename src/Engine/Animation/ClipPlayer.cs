namespace Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>One clip's play state in a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    internal bool Fresh = true;
    internal int Cycle;
    // Set while the clip is its layer's current one through ClipPlayer.Play(clip, layer).
    internal bool Held;
    internal ClipPlayer? Owner;

    internal ClipState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
    }

    internal ClipState CopyFor(ClipPlayer owner) => new(Clip, Name)
    {
        Fresh = Fresh, Cycle = Cycle, Held = Held, Owner = owner, LayerRef = LayerRef, Speed = Speed, TimeRef = TimeRef, IsPlaying = IsPlaying,
    };

    public AnimationClip Clip { get; }
    public string Name { get; }
    internal int LayerRef;

    /// <summary>Higher layers apply after lower ones; changing it re-places the clip in its player's order.</summary>
    public int Layer
    {
        get => LayerRef;
        set
        {
            if (LayerRef == value) return;
            LayerRef = value;
            Owner?.Replace(this);
        }
    }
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
            // The layer's current clip plays on from the new time, also after it had reached its end.
            if (Held && !IsPlaying && Owner != null) Owner.Resume(this);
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

    /// <summary>At most this many samples a second (0: every frame); an idle screen's loops need no more than 30.</summary>
    public float MaxSamplesPerSecond
    {
        get => _steps.StepsPerSecond;
        set => _steps = new StepPacer(value);
    }

    private StepPacer _steps;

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
        var s = new ClipState(clip, name) { LayerRef = layer, Owner = this };
        _states[name] = s;
        PlaceByLayer(s);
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
        {
            if (other.Layer != s.Layer) continue;
            other.Held = false;
            if (!ReferenceEquals(other, s)) other.IsPlaying = false;
        }
        s.Time = 0;
        s.Cycle = 0;
        s.Fresh = true;
        s.IsPlaying = true;
        // While inactive or disabled the clip waits at its start; OnEnable sets it going.
        if (IsActiveAndEnabled) AnimationSystem.For(Host).Add(this);
        // Show the first frame at once, under the higher layers' current frames.
        Sample();
        return true;
    }

    public void Stop()
    {
        foreach (var s in _order)
        {
            s.IsPlaying = false;
            s.Held = false;
        }
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s))
        {
            s.IsPlaying = false;
            s.Held = false;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on <paramref name="layer"/> and returns its state (length, time, playing).
    /// Other clips of that layer stop. When the clip already is the layer's current one it goes on from where it
    /// is, also when it has reached its end; setting the returned state's <see cref="ClipState.Time"/> (to 0, say)
    /// plays it on from there. A higher layer's clip is applied after the lower ones, so it wins where both drive
    /// the same property. The clip is added on first use and does not become the default <see cref="Clip"/>.
    /// </summary>
    public ClipState Play(AnimationClip clip, int layer)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = StateOf(clip);
        if (s == null)
        {
            if (_states.TryGetValue(clip.Name, out var old)) _order.Remove(old);
            s = new ClipState(clip, clip.Name);
            _states[clip.Name] = s;
        }
        else _order.Remove(s);
        s.LayerRef = layer;
        s.Owner = this;
        PlaceByLayer(s);
        if (s.Held) return s;
        foreach (var other in _order)
        {
            if (ReferenceEquals(other, s) || other.Layer != layer) continue;
            other.IsPlaying = false;
            other.Held = false;
        }
        s.Held = true;
        s.TimeRef = 0;
        s.Cycle = 0;
        s.Fresh = true;
        s.IsPlaying = true;
        if (IsActiveAndEnabled) AnimationSystem.For(Host).Add(this);
        Sample();
        return s;
    }

    /// <summary>The clip last played on <paramref name="layer"/> through <see cref="Play(AnimationClip, int)"/> and not stopped since.</summary>
    public ClipState? GetCurrentState(int layer)
    {
        foreach (var s in _order)
            if (s.Held && s.Layer == layer) return s;
        return null;
    }

    private ClipState? StateOf(AnimationClip clip)
    {
        if (_states.TryGetValue(clip.Name, out var byName) && ReferenceEquals(byName.Clip, clip)) return byName;
        foreach (var s in _order)
            if (ReferenceEquals(s.Clip, clip)) return s;
        return null;
    }

    // Keeps the states in layer order (stable), so higher layers are sampled last.
    private void PlaceByLayer(ClipState s)
    {
        int i = _order.Count;
        while (i > 0 && _order[i - 1].Layer > s.Layer) i--;
        _order.Insert(i, s);
    }

    internal void Replace(ClipState s)
    {
        if (_order.Remove(s)) PlaceByLayer(s);
    }

    internal void Resume(ClipState s)
    {
        s.IsPlaying = true;
        if (IsActiveAndEnabled) AnimationSystem.For(Host).Add(this);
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

    protected internal override void OnCloned(Component template, InstantiateMap map)
    {
        _bindings = [];
        // The copied list and dictionary still hold the template's states; a copy plays on its own.
        for (int i = 0; i < _order.Count; i++) _order[i] = _order[i].CopyFor(this);
        _states.Clear();
        foreach (var s in _order) _states[s.Name] = s;
    }

    void IAnimated.Advance(float dt, float unscaledDt)
    {
        if (!_steps.Due(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt, out var d)) return;
        for (int i = 0; i < _order.Count; i++)
        {
            // Also stops the other layers when an event turned the element off.
            if (!IsActiveAndEnabled) return;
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
