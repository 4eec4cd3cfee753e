/*
 * Runs a state machine whose definition sits in a shared AnimatorController, while parameter
 * values and one LayerState per layer are kept here, per element. Assigning Controller sizes and
 * fills that data. While enabled the component is registered with AnimationSystem, and Advance
 * takes the layers in index order: enter the default state if still due, move and sample the clip,
 * run update hooks, then follow at most one transition. Play and transitions both go through
 * SwitchTo, which runs exit hooks and then Enter. Setters and transitions share _values, so a
 * parameter set by a hook can act in the same frame.
 */
namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its element: parameters (set, reset, read), one current state per
/// layer with its clip sampled and its events fired, transitions checked once per frame (any-state ones first),
/// triggers consumed by the transition that used them, and state behaviours' enter, update and exit hooks.
/// Without a controller it keeps parameter values by name only.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private sealed class LayerState
    {
        public AnimatorState? State;
        public float Time;
        public bool Fresh = true;
        /// <summary>
        /// Passes completed since the state was entered; added to the fraction in Time to give a
        /// normalized time that keeps growing over loops.
        /// </summary>
        public int Cycle;
        /// <summary>
        /// False while State is only the preset default whose enter hooks have not run; it also
        /// keeps SwitchTo from running exit hooks for such a state.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// Filled on demand by BehavioursOf and kept across re-entries, so a behaviour's own fields
        /// survive leaving its state.
        /// </summary>
        public readonly Dictionary<AnimatorState, StateMachineBehaviour[]> Behaviours = [];
    }

    private AnimatorController? _controller;
    /// <summary>
    /// Parallel to the controller's Parameters by index. Every type is stored as a float, with
    /// bools and triggers as 0 or 1.
    /// </summary>
    private float[] _values = [];
    private LayerState[] _layers = [];
    /// <summary>
    /// Holds values only while there is no controller; no type is checked for these.
    /// </summary>
    private Dictionary<string, float> _loose = new(StringComparer.Ordinal);
    private Dictionary<ClipTrack, Element?> _bindings = [];

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public float Speed { get; set; } = 1f;

    /// <summary>Raised for every set or reset of a parameter (name, new value), for tests and debugging.</summary>
    public event Action<string, float>? ParameterSet;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Every assignment starts over, even with the same controller: values return to their
            // defaults and layers to their default states.
            _controller = value;
            Rebuild();
        }
    }

    /// <summary>The controller's parameters in order (empty without a controller).</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? (IReadOnlyList<AnimatorParameter>)Array.Empty<AnimatorParameter>();

    public int LayerCount => _layers.Length;

    /// <summary>Name of the base layer's current state ("" before the first update without a default).</summary>
    public string CurrentState => GetCurrentStateInfo(0).Name;

    public float NormalizedTime => GetCurrentStateInfo(0).NormalizedTime;

    /// <summary>
    /// Array sizes are fixed here, so the controller needs its parameters and layers before it is
    /// assigned.
    /// </summary>
    private void Rebuild()
    {
        if (_controller == null)
        {
            _values = [];
            _layers = [];
            return;
        }
        var ps = _controller.Parameters;
        _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
            _values[i] = ps[i].Type switch
            {
                AnimatorParameterType.Float => ps[i].DefaultFloat,
                AnimatorParameterType.Int => ps[i].DefaultInt,
                AnimatorParameterType.Bool => ps[i].DefaultBool ? 1 : 0,
                _ => 0,
            };
        _layers = new LayerState[_controller.Layers.Count];
        // Only presets the state. Entering it waits for the first Advance, so hooks do not run
        // during assignment, yet CurrentState already gives the default's name.
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerState { State = _controller.Layers[i].DefaultState };
    }

    // ---- parameters ----

    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public bool GetBool(string name) => Get(name) != 0;
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name) != 0;

    /// <summary>
    /// Without a controller the comparison is null &gt;= 0, which is false.
    /// </summary>
    public bool HasParameter(string name) => _controller?.FindParameterIndex(name) >= 0;

    /// <summary>Clears every trigger parameter.</summary>
    public void ResetAllTriggers()
    {
        // Goes through ResetTrigger, so ParameterSet is raised for each trigger, even one that was
        // not set.
        foreach (var p in Parameters)
            if (p.Type == AnimatorParameterType.Trigger) ResetTrigger(p.Name);
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (_controller == null)
        {
            _loose[name] = value;
            ParameterSet?.Invoke(name, value);
            return;
        }
        int i = _controller.FindParameterIndex(name);
        if (i < 0)
        {
            Host.Log.Warning($"Animator on '{Element.Name}' has no parameter '{name}'");
            return;
        }
        var p = _controller.Parameters[i];
        // The one mismatch let through is SetFloat on an Int parameter; SetInteger on a Float
        // parameter is refused with a warning.
        if (p.Type != type && !(type == AnimatorParameterType.Float && p.Type == AnimatorParameterType.Int))
        {
            Host.Log.Warning($"Animator parameter '{name}' on '{Element.Name}' is a {p.Type}, not a {type}");
            return;
        }
        // Keeps Int parameters whole by cutting toward zero: 2.9 becomes 2 and -2.9 becomes -2.
        // Listeners get the stored value, not the one passed in.
        _values[i] = p.Type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        ParameterSet?.Invoke(name, _values[i]);
    }

    /// <summary>
    /// Reads without a type check or a warning: an unknown name gives 0, and GetBool on a float of
    /// 0.5 gives true.
    /// </summary>
    private float Get(string name)
    {
        if (_controller == null) return _loose.GetValueOrDefault(name);
        int i = _controller.FindParameterIndex(name);
        return i < 0 ? 0 : _values[i];
    }

    // ---- states ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].State is not { } s) return new AnimatorStateInfo("", 0, 0, 0, false);
        var ls = _layers[layer];
        float len = s.Length;
        // With length 2, Time 0.5 and Cycle 3 this gives 3.25. A state of zero length counts as
        // finished once entered, so an exit time of 1 lets it go in that same frame.
        float norm = len > 0 ? (ls.Time / len) + ls.Cycle : (ls.Entered ? 1 : 0);
        return new AnimatorStateInfo(s.Name, norm, len, s.Speed, s.Clip?.IsLooping ?? false);
    }

    /// <summary>Jumps to a state now (its enter hooks run at once).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        if (_controller == null || (uint)layer >= (uint)_layers.Length) return;
        var target = _controller.Layers[layer].FindState(stateName);
        if (target == null)
        {
            Host.Log.Warning($"Animator on '{Element.Name}' has no state '{stateName}'");
            return;
        }
        // Playing the state that is already current restarts it, with its exit and enter hooks.
        SwitchTo(layer, target, normalizedTime);
    }

    /// <summary>
    /// The duration has no effect; the switch is immediate.
    /// </summary>
    public void CrossFade(string stateName, float duration, int layer = 0) => Play(stateName, layer);

    /// <summary>This animator's instance of a behaviour type on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (_controller == null) return null;
        for (int l = 0; l < _layers.Length; l++)
        {
            // BehavioursOf creates missing instances, so a behaviour can be fetched and set up
            // before its state is first entered; the same instance gets the hooks later.
            foreach (var st in _controller!.Layers[l].States)
                foreach (var b in BehavioursOf(l, st))
                    if (b is T t) return t;
        }
        return null;
    }

    private StateMachineBehaviour[] BehavioursOf(int layer, AnimatorState s)
    {
        var map = _layers[layer].Behaviours;
        if (map.TryGetValue(s, out var arr)) return arr;
        var f = s.BehaviourFactories;
        arr = new StateMachineBehaviour[f.Count];
        for (int i = 0; i < f.Count; i++) arr[i] = f[i]();
        // Factories run once per state and layer; one added to the state after this is not picked
        // up until the layers are rebuilt.
        map[s] = arr;
        return arr;
    }

    protected override void OnEnable() => AnimationSystem.For(Host).Add(this);
    protected override void OnDisable() => AnimationSystem.For(Host).Remove(this);

    protected internal override void OnCloned(Component template, InstantiateMap map)
    {
        _bindings = [];
        // Loose values carry over from the template, whereas Rebuild puts controller parameters
        // back to their defaults.
        _loose = new Dictionary<string, float>(((Animator)template)._loose, StringComparer.Ordinal);
        ParameterSet = null;
        Rebuild();
    }

    void IAnimated.Advance(float dt, float unscaledDt)
    {
        if (_controller == null) return;
        float d = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt) * Speed;
        for (int l = 0; l < _layers.Length; l++)
        {
            // Also stops the other layers when an event or a hook turned the element off.
            if (!IsActiveAndEnabled) return;
            var ls = _layers[l];
            if (ls.State == null) continue;
            if (!ls.Entered) Enter(l, ls.State, 0);
            // An enter hook may have destroyed this animator.
            if (IsDestroyed) return;

            // Read after Enter, because an enter hook may have called Play and changed the state.
            var s = ls.State;
            // The parameter multiplies: speed 2 with a value of 0.5 plays at 1, and a value of 0
            // holds the clip still.
            float speed = s.Speed * (s.SpeedParameter != null ? GetFloat(s.SpeedParameter) : 1f);
            AdvanceClip(ls, s, d * speed);
            if (IsDestroyed) return;

            var info = GetCurrentStateInfo(l);
            foreach (var b in BehavioursOf(l, s))
            {
                // Caught per hook, so one failing behaviour does not stop the others or the
                // remaining layers.
                try
                {
                    b.OnStateUpdate(this, info, l);
                }
                catch (Exception e)
                {
                    Host.Log.Error($"State behaviour on '{Element.Name}' failed", e);
                }
            }

            var next = PickTransition(l, ls);
            if (next != null)
            {
                // Cleared before the switch, so a trigger set again by an exit or enter hook
                // survives. Later layers in this frame no longer see the consumed one.
                ConsumeTriggers(next);
                SwitchTo(l, next.To, next.Offset);
            }
        }
    }

    private void AdvanceClip(LayerState ls, AnimatorState s, float delta)
    {
        if (s.Clip is not { } clip)
        {
            ls.Fresh = false;
            return;
        }
        float before = ls.Time;
        ClipSampler.Advance(Element, clip, ref ls.Time, ref ls.Fresh, delta);
        // A looping clip whose time came out smaller has wrapped, which counts as one more pass.
        if (clip.IsLooping && clip.Length > 0 && ls.Time < before) ls.Cycle++;
        ClipSampler.Sample(Element, clip, ClipSampler.SampleTime(clip, ls.Time, ls.Cycle), _bindings);
    }

    private AnimatorTransition? PickTransition(int layer, LayerState ls)
    {
        // Indexed loops: this runs every frame for every animator, and enumerating the read-only lists would box.
        var def = _controller!.Layers[layer];
        var any = def.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a bool condition that stays true would re-enter the current state
            // every frame.
            if (ReferenceEquals(t.To, ls.State) && !t.CanTransitionToSelf) continue;
            if (Passes(t, layer)) return t;
        }
        var own = ls.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i], layer)) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t, int layer)
    {
        // A transition with neither conditions nor an exit time never fires.
        if (t.Conditions.Count == 0 && !t.HasExitTime) return false;
        // Normalized time includes finished loops, so an exit time of 0.75 stays passed from then
        // on, also at 1.1 in the second pass.
        if (t.HasExitTime && GetCurrentStateInfo(layer).NormalizedTime < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int n = 0; n < conditions.Count; n++)
        {
            var c = conditions[n];
            int i = _controller!.FindParameterIndex(c.Parameter);
            // A condition on an unknown parameter blocks the transition; conditions must all hold.
            if (i < 0) return false;
            float v = _values[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears each trigger the conditions name, whatever their mode. It writes _values directly, so
    /// ParameterSet is not raised.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = _controller!.FindParameterIndex(c.Parameter);
            if (i >= 0 && _controller.Parameters[i].Type == AnimatorParameterType.Trigger) _values[i] = 0;
        }
    }

    private void SwitchTo(int layer, AnimatorState target, float normalizedTime)
    {
        var ls = _layers[layer];
        if (ls.Entered && ls.State != null)
        {
            // Taken before Enter overwrites the layer, so exit hooks get the time at which the old
            // state was left.
            var info = GetCurrentStateInfo(layer);
            var old = ls.State;
            foreach (var b in BehavioursOf(layer, old))
            {
                try
                {
                    b.OnStateExit(this, info, layer);
                }
                catch (Exception e)
                {
                    BehaviourFailed(e);
                }
            }
        }
        Enter(layer, target, normalizedTime);
    }

    private void Enter(int layer, AnimatorState s, float normalizedTime)
    {
        var ls = _layers[layer];
        ls.State = s;
        // The start is clamped to one pass: 0.25 of a 2 second clip is 0.5 seconds, and 1.5 starts
        // at the end.
        ls.Time = Math.Clamp(normalizedTime, 0, 1) * s.Length;
        ls.Cycle = 0;
        ls.Fresh = true;
        ls.Entered = true;
        // Shows the new state's pose at once instead of leaving the old one up until the next
        // Advance.
        if (s.Clip != null) ClipSampler.Sample(Element, s.Clip, ls.Time, _bindings);
        // Layer fields are already set, so enter hooks see the new state as current and may call
        // Play themselves.
        var info = GetCurrentStateInfo(layer);
        // No closure per call: the state switches of a clip-driven element come every few frames.
        foreach (var b in BehavioursOf(layer, s))
        {
            try
            {
                b.OnStateEnter(this, info, layer);
            }
            catch (Exception e)
            {
                BehaviourFailed(e);
            }
        }
    }

    private void BehaviourFailed(Exception e) => Host.Log.Error($"State behaviour on '{Element.Name}' failed", e);
}
