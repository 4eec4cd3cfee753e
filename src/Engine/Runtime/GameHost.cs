/*
 * Drives one game instance: RunFrame carries time, input, component hooks, waits and frame systems
 * through a fixed sequence, and the same class decides when each component wakes, starts, updates
 * and dies. Activation registers a component in the update and start lists that the frame walks.
 * Deactivation empties its slots there, and queued destroys are carried out at the end of the
 * frame. Component hooks run under the main-thread synchronization context, and an exception from
 * one is logged so the rest go on. Lookups and application events walk the element trees of the
 * loaded scenes. Dispose tears the trees down before it cancels waits and saves preferences.
 */
namespace Engine;

/// <summary>
/// One running game: scenes, time, input, frame tasks, storage, assets and device services, and the frame loop
/// <see cref="RunFrame"/>: input, Update, LateUpdate, frame tasks, the registered systems in phase order
/// (tweens, animation, layout, draw, render), then end of frame (end-of-frame waits, destroys, preference flush).
/// Everything runs on the thread that calls RunFrame.
/// </summary>
public class GameHost : IDisposable
{
    /// <summary>
    /// Fallback for code on a flow that has no local host, such as a thread started elsewhere; the
    /// AsyncLocal below follows awaits, so two hosts on separate flows each see themselves.
    /// </summary>
    private static GameHost? s_global;
    private static readonly AsyncLocal<GameHost?> s_local = new();

    private readonly MainThreadContext _context;
    /// <summary>
    /// Indexed by each component's UpdateSlot (LateUpdateSlot for the next list). A null entry is a
    /// hole left by Unregister, counted in _updateHoles or _lateHoles until Compact closes it.
    /// </summary>
    private readonly List<Component?> _updates = new();
    private readonly List<Component?> _lateUpdates = new();
    /// <summary>
    /// Live components waiting for Start; StartQueued on the component keeps it from being listed
    /// twice.
    /// </summary>
    private readonly List<Component> _starts = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IInputSource> _inputSources = new();
    /// <summary>
    /// Elements and components mixed, in the order they were queued; ProcessDestroys tells them
    /// apart by type.
    /// </summary>
    private readonly List<object> _destroyQueue = new();
    private readonly List<Component> _deferred = new();
    private int _updateHoles;
    private int _lateHoles;
    /// <summary>
    /// Number of open DeferActivation scopes; while it is above zero, ActivateComponent parks
    /// components in _deferred.
    /// </summary>
    private int _deferDepth;
    private bool _inFrame;
    private bool _quitDelivered;
    private bool _disposed;
    private IEngineLog _log;

    /// <summary>
    /// The order matters: the log and clock come first because later services take them, and
    /// several services receive this host while it is still being built, so their constructors can
    /// rely only on members assigned above them.
    /// </summary>
    public GameHost(GameHostOptions? options = null)
    {
        Options = options ?? new GameHostOptions();
        _log = Options.Log ?? ConsoleLog.Instance;
        Clock = Options.Clock ?? new SystemClock();
        // Passed as a lambda so the context reads the field at the time of use and follows a later
        // change of Log.
        _context = new MainThreadContext(() => _log);
        Time = new GameTime(Clock, Options.MaximumDeltaTime);
        Tasks = new FrameTasks(this);
        Input = new InputState();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Scenes = new SceneLoader(this);
        Preferences = CreatePreferences(Options, _log);
        Assets = new AssetStore(this, Options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Device = new DeviceServices(this, Options);
        Random = Options.RandomSeed is { } seed ? new Random(seed) : new Random();
        MakeCurrent();
    }

    /// <summary>The running host: the one made current on this flow of execution, else the last one made current.</summary>
    public static GameHost? Current => s_local.Value ?? s_global;

    public GameHostOptions Options { get; }

    public IClock Clock { get; }

    public GameTime Time { get; }

    public FrameTasks Tasks { get; }

    public SceneLoader Scenes { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public PreferenceStore Preferences { get; }

    public AssetStore Assets { get; }

    public DeviceServices Device { get; }

    /// <summary>The game's random numbers; seeded from <see cref="GameHostOptions.RandomSeed"/> when given (tests).</summary>
    public Random Random { get; }

    public IEngineLog Log
    {
        get => _log;
        set
        {
            // Null silences logging instead of leaving the field null. The preference store holds
            // its own reference, so it has to be handed the new log as well.
            _log = value ?? NullLog.Instance;
            Preferences.Log = _log;
        }
    }

    /// <summary>The main-thread context; awaits inside frames resume through it.</summary>
    public SynchronizationContext MainContext => _context;

    /// <summary>Bumped by every transform change; cached world matrices compare against it.</summary>
    public long TransformEpoch { get; private set; }

    /// <summary>Bumped by every structural change (create, re-parent, reorder, activate, destroy).</summary>
    public long HierarchyVersion { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Set by <see cref="Quit"/>; the back end stops its loop when it sees it.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once by <see cref="Quit"/> after components got OnApplicationQuit.</summary>
    public event Action? QuitRequested;

    /// <summary>The phase being run, for diagnostics.</summary>
    public string CurrentPhase { get; private set; } = "idle";

    public bool IsInFrame => _inFrame;

    /// <summary>
    /// Sets both the flow's host and the process-wide fallback. RunFrame calls it each frame, so
    /// with several hosts the fallback is the one that most recently began a frame or was made
    /// current by hand.
    /// </summary>
    public void MakeCurrent()
    {
        if (s_local.Value != this) s_local.Value = this;
        s_global = this;
    }

    // ---- systems and input sources -------------------------------------------------------------------------------

    /// <summary>Adds a system; systems of the same phase run in the order they were added.</summary>
    public void AddSystem(IFrameSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_systems.Contains(system)) return;
        // Walks back from the end past later phases and stops at an equal one, which keeps the
        // list sorted and equal phases in insertion order. With phases [0, 1, 4], adding another 1
        // moves i from 3 to 2 and inserts it after the existing 1.
        var i = _systems.Count;
        while (i > 0 && _systems[i - 1].Phase > system.Phase) i--;
        _systems.Insert(i, system);
    }

    public bool RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>
    /// Scans in phase order and returns the first match, so T may be an interface or base class;
    /// null when nothing matches.
    /// </summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IFrameSystem> Systems => _systems;

    public void AddInputSource(IInputSource source) => _inputSources.Add(source);

    public bool RemoveInputSource(IInputSource source) => _inputSources.Remove(source);

    /// <summary>Thread-safe: runs <paramref name="action"/> on the main thread at the next drain.</summary>
    public void Post(Action action) => _context.Post(static s => ((Action)s!)(), action);

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Runs one frame against the clock's current time.</summary>
    public void RunFrame()
    {
        // Checked before the flag is set and outside the try, so a nested call that throws here
        // does not clear the outer frame's _inFrame.
        if (_inFrame) throw new InvalidOperationException("RunFrame cannot be called from inside a frame.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        _inFrame = true;
        MakeCurrent();
        // Awaits started by hooks capture this context and so come back to the frame's thread. The
        // previous context is restored when the method exits, after the finally block.
        using var scope = EnterMainContext();
        try
        {
            Time.BeginFrame();

            CurrentPhase = "input";
            // Sources feed their events in before Input.BeginFrame, so what they report counts for
            // this frame. Each has its own try, so one failing device does not silence the others.
            for (var i = 0; i < _inputSources.Count; i++)
            {
                try
                {
                    _inputSources[i].Pump(Input, Time);
                }
                catch (Exception e)
                {
                    _log.Error("Input source failed", e);
                }
            }
            Input.BeginFrame();
            RunSystems(FramePhase.Input, FramePhase.Input);

            CurrentPhase = "scenes";
            // Runs ahead of the starts, so components that go live through a scene change here get
            // Start and their first Update in this same frame.
            Scenes.RunPending();

            CurrentPhase = "update";
            RunStarts();
            RunUpdates(_updates, ref _updateHoles, late: false);

            CurrentPhase = "late-update";
            // A second pass for components that went live during Update: RunUpdates skips those
            // not started, so without it they would miss this frame's LateUpdate.
            RunStarts();
            RunUpdates(_lateUpdates, ref _lateHoles, late: true);

            CurrentPhase = "frame-tasks";
            // Due waits resume their awaiters inline; Drain then runs what was posted to the
            // context, such as continuations of work finished on other threads. Both come before
            // the systems, so tweens, layout and drawing see the results.
            Tasks.RunDue();
            _context.Drain();

            RunSystems(FramePhase.Tweens, FramePhase.Render);

            CurrentPhase = "end-of-frame";
            Tasks.RunEndOfFrame();
            _context.Drain();
            // Comes after the last drain, so a destroy queued by an end-of-frame continuation is
            // still handled in this frame, and queued objects stay usable through drawing.
            ProcessDestroys();
            Preferences.FlushIfDirty(Time.RealTicksNow);
        }
        finally
        {
            CurrentPhase = "idle";
            _inFrame = false;
        }
    }

    /// <summary>
    /// Runs the systems whose phase lies between the two bounds, both included. The list is kept
    /// sorted by AddSystem, so filtering it in place gives phase order. A failing system is logged
    /// and the next one runs.
    /// </summary>
    private void RunSystems(FramePhase from, FramePhase to)
    {
        var systems = _systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.Phase < from || s.Phase > to) continue;
            CurrentPhase = PhaseNames[(int)s.Phase];
            try
            {
                s.Run(this);
            }
            catch (Exception e)
            {
                _log.Error($"Frame system {s.GetType().Name} failed", e);
            }
        }
    }

    /// <summary>
    /// Indexed by the numeric value of FramePhase, so a new phase needs its name at the matching
    /// position.
    /// </summary>
    private static readonly string[] PhaseNames = ["input", "tweens", "animation", "layout", "draw", "render"];

    private void RunStarts()
    {
        if (_starts.Count == 0) return;
        // Count is read again on each turn: a Start that activates another component appends to
        // this list, and that one starts in the same pass.
        for (var i = 0; i < _starts.Count; i++)
        {
            var c = _starts[i];
            // Cleared before the checks so that a component skipped here because it was disabled
            // can be queued again by Register when it next goes live.
            c.StartQueued = false;
            if (!c.Live || c.Started || c.IsDestroyed) continue;
            // Set before the call, so a Start that throws is logged once and not retried, and the
            // component still gets its updates.
            c.Started = true;
            try
            {
                c.InvokeStart();
            }
            catch (Exception e)
            {
                HookFailed(c, "Start", e);
            }
        }
        _starts.Clear();
    }

    private void RunUpdates(List<Component?> list, ref int holes, bool late)
    {
        // The count is taken once: a component enabled during the pass lands at index n or above
        // and waits for the next one. The list cannot shrink meanwhile, because Unregister leaves
        // holes during a frame instead of compacting.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started) continue;
            try
            {
                if (late) c.InvokeLateUpdate();
                else c.InvokeUpdate();
            }
            catch (Exception e)
            {
                HookFailed(c, late ? "LateUpdate" : "Update", e);
            }
        }
        // Only now is it possible to move entries, since the loop above no longer depends on their
        // positions. Holes made later in the frame wait for the next pass over the list or a
        // deactivation outside a frame.
        if (holes > 0) Compact(list, ref holes, late);
    }

    /// <summary>
    /// Slides the remaining components down in their existing order and rewrites their slots,
    /// because Unregister finds an entry by slot. [A, null, B, null, C] becomes [A, B, C]: B's slot
    /// goes from 2 to 1, C's from 4 to 2, and the last two entries are removed.
    /// </summary>
    private static void Compact(List<Component?> list, ref int holes, bool late)
    {
        var write = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null) continue;
            if (late) c.LateUpdateSlot = write;
            else c.UpdateSlot = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }

    // ---- lifecycle plumbing --------------------------------------------------------------------------------------

    /// <summary>
    /// Holds Awake and OnEnable of components created inside the scope until it ends, so code that builds a
    /// subtree can set fields first (scene builders run inside one).
    /// </summary>
    public ActivationScope DeferActivation()
    {
        _deferDepth++;
        return new ActivationScope(this);
    }

    public readonly struct ActivationScope : IDisposable
    {
        private readonly GameHost _host;

        internal ActivationScope(GameHost host) => _host = host;

        /// <summary>
        /// A default-constructed scope has no host, hence the null check; disposing it does
        /// nothing.
        /// </summary>
        public void Dispose() => _host?.EndDefer();
    }

    private void EndDefer()
    {
        // Inner scopes just lower the depth; the outermost one goes on to activate. With two
        // scopes open, the first Dispose takes the depth from 2 to 1 and returns, the second
        // reaches 0 and releases the components.
        if (_deferDepth == 0 || --_deferDepth > 0) return;
        using var scope = EnterMainContext();
        // Activates in the order of deferral. A component may be listed twice, which is harmless
        // because ActivateComponent tests Awoken and Live again.
        for (var i = 0; i < _deferred.Count; i++) ActivateComponent(_deferred[i]);
        _deferred.Clear();
    }

    /// <summary>
    /// Brings a component as far as its state allows: Awake once in its life, then registration and
    /// OnEnable each time it goes from not live to live. It can be called repeatedly, as the flags
    /// make the steps already done fall through.
    /// </summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.Element.ActiveInHier) return;
        if (_deferDepth > 0)
        {
            // Keeps just those with something left to do: an outstanding Awake, or an enabled
            // component that is not live yet.
            if (!c.Awoken || (c.Enabled && !c.Live)) _deferred.Add(c);
            return;
        }
        using var scope = EnterMainContext();
        if (!c.Awoken)
        {
            // Set before the call so that neither an exception nor a nested activation from inside
            // Awake runs it a second time.
            c.Awoken = true;
            try
            {
                c.InvokeAwake();
            }
            catch (Exception e)
            {
                HookFailed(c, "Awake", e);
            }
            // Awake may have destroyed the component or deactivated its element, in which case
            // OnEnable must not follow. Enabled is also read after Awake, so a component can
            // switch itself off there.
            if (c.IsDestroyed || !c.Element.ActiveInHier) return;
        }
        if (!c.Enabled || c.Live) return;
        // Live is set and the component registered before OnEnable, so a nested activation returns
        // early and a throwing OnEnable still leaves a live component that gets its updates.
        c.Live = true;
        Register(c);
        try
        {
            c.InvokeOnEnable();
        }
        catch (Exception e)
        {
            HookFailed(c, "OnEnable", e);
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.Live) return;
        // Cleared, with the slots given up, before OnDisable runs: a nested deactivation returns
        // at once, and the component gets no update even if the hook throws.
        c.Live = false;
        Unregister(c);
        using var scope = EnterMainContext();
        try
        {
            c.InvokeOnDisable();
        }
        catch (Exception e)
        {
            HookFailed(c, "OnDisable", e);
        }
    }

    /// <summary>
    /// Lists the component for the hooks it has; a negative slot means it is not in that list.
    /// Start is owed once per lifetime, so a component enabled again after starting just gets its
    /// slots back.
    /// </summary>
    private void Register(Component c)
    {
        if ((c.Hooks & Component.HookFlags.Update) != 0 && c.UpdateSlot < 0)
        {
            c.UpdateSlot = _updates.Count;
            _updates.Add(c);
        }
        if ((c.Hooks & Component.HookFlags.LateUpdate) != 0 && c.LateUpdateSlot < 0)
        {
            c.LateUpdateSlot = _lateUpdates.Count;
            _lateUpdates.Add(c);
        }
        if (c.Started) return;
        if ((c.Hooks & Component.HookFlags.Start) == 0)
        {
            // Without a Start hook there is nothing to wait for, and RunUpdates skips components
            // that are not marked started.
            c.Started = true;
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _starts.Add(c);
        }
    }

    /// <summary>
    /// Blanks the slots instead of removing the entries, so a RunUpdates loop in progress and the
    /// slots of other components stay valid.
    /// </summary>
    private void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updateHoles++;
        }
        if (c.LateUpdateSlot >= 0)
        {
            _lateUpdates[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            _lateHoles++;
        }
        // Outside a frame no update loop is walking the lists, so the holes can be closed at once.
        if (!_inFrame)
        {
            if (_updateHoles > 0) Compact(_updates, ref _updateHoles, late: false);
            if (_lateHoles > 0) Compact(_lateUpdates, ref _lateHoles, late: true);
        }
    }

    private void HookFailed(Component c, string hook, Exception e) =>
        _log.Error($"{c.GetType().Name}.{hook} on '{c.Element.Name}' failed", e);

    internal void BumpTransforms() => TransformEpoch++;

    /// <summary>
    /// A new parent changes world positions too, so cached matrices must also be seen as stale.
    /// </summary>
    internal void BumpHierarchy()
    {
        HierarchyVersion++;
        TransformEpoch++;
    }

    // ---- destruction ---------------------------------------------------------------------------------------------

    internal void QueueDestroy(Element e)
    {
        // The flag keeps the queue free of duplicates and hides the object from FindFirst and
        // FindAll from now on, although its hooks run later, in ProcessDestroys.
        if (e.DestroyQueued) return;
        e.DestroyQueued = true;
        _destroyQueue.Add(e);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        // Reads Count on each turn, so objects queued by an OnDestroy hook are destroyed in the
        // same pass. An entry already destroyed along with its parent is turned away by
        // DestroyNow.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i] is Element e) DestroyNow(e);
            else DestroyNow((Component)_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(Element root)
    {
        if (root.IsDestroyed || root.Dying) return;
        using var scope = EnterMainContext();
        // The whole subtree is marked before any hook runs, so a hook that calls DestroyNow on an
        // element inside it returns at once, and component lookups no longer find anything there.
        MarkDying(root);
        root.RefreshActive();          // OnDisable through the subtree
        DeliverDestroy(root);          // OnDestroy through the subtree
        root.DetachFromParent();
        BumpHierarchy();
    }

    private static void MarkDying(Element e)
    {
        e.Dying = true;
        for (var i = 0; i < e.ChildList.Count; i++) MarkDying(e.ChildList[i]);
    }

    /// <summary>
    /// Goes top down: an element's own components in list order, then its children. OnDisable has
    /// normally been delivered by then, and DeactivateComponent returns at once for a component
    /// that is no longer live.
    /// </summary>
    private void DeliverDestroy(Element e)
    {
        var comps = e.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            DeactivateComponent(c);
            c.MarkDestroyed();
            // A component that never had Awake gets no OnDestroy either, so the two hooks stay
            // paired.
            if (!c.Awoken) continue;
            try
            {
                c.InvokeOnDestroy();
            }
            catch (Exception ex)
            {
                HookFailed(c, "OnDestroy", ex);
            }
        }
        e.MarkDestroyed();
        for (var i = 0; i < e.ChildList.Count; i++) DeliverDestroy(e.ChildList[i]);
    }

    /// <summary>
    /// Removes a single component and leaves its element alive. It is marked destroyed before
    /// OnDestroy, so the hook can call this again without effect, and it leaves the element's list
    /// after the hook.
    /// </summary>
    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        using var scope = EnterMainContext();
        DeactivateComponent(c);
        c.MarkDestroyed();
        if (c.Awoken)
        {
            try
            {
                c.InvokeOnDestroy();
            }
            catch (Exception e)
            {
                HookFailed(c, "OnDestroy", e);
            }
        }
        c.Element.ComponentList.Remove(c);
    }

    // ---- application events --------------------------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(c => c.InvokePause(paused), "OnApplicationPause");
        // Saved after the broadcast, so preferences written in OnApplicationPause are included.
        if (paused) Preferences.Save();
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        // Keys let go while the window lacks focus may not be reported here, so held input is
        // released now, before the components hear of the change.
        if (!focused) Input.ReleaseAll();
        Broadcast(c => c.InvokeFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Delivers OnApplicationQuit to every live component (once), saves preferences and flags the loop to stop.</summary>
    public void Quit()
    {
        if (_quitDelivered) return;
        // Set first, so a hook or handler that calls Quit again returns immediately. Saving comes
        // after the components' hooks to keep what they wrote.
        _quitDelivered = true;
        IsQuitRequested = true;
        Broadcast(c => c.InvokeQuit(), "OnApplicationQuit");
        Preferences.Save();
        try
        {
            QuitRequested?.Invoke();
        }
        catch (Exception e)
        {
            _log.Error("Quit handler failed", e);
        }
    }

    private void Broadcast(Action<Component> call, string hook)
    {
        using var scope = EnterMainContext();
        // Targets are gathered before the first call, so hooks may create, move or destroy objects
        // without disturbing the walk. One destroyed by an earlier hook is skipped below; one
        // merely deactivated still gets the call.
        var targets = new List<Component>();
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots.ToArray())
                CollectLive(root, targets);
        foreach (var c in targets)
        {
            if (c.IsDestroyed) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                HookFailed(c, hook, e);
            }
        }
    }

    /// <summary>
    /// Collects awoken components on active elements. Enabled is not tested, so a disabled
    /// component also receives the application events; an inactive element leaves out its whole
    /// subtree.
    /// </summary>
    private static void CollectLive(Element e, List<Component> into)
    {
        if (!e.ActiveInHier) return;
        foreach (var c in e.ComponentList)
            if (c.Awoken && !c.IsDestroyed) into.Add(c);
        foreach (var child in e.ChildList) CollectLive(child, into);
    }

    // ---- lookup --------------------------------------------------------------------------------------------------

    /// <summary>Kept objects first, then the loaded scene (index it to avoid allocating an enumerator).</summary>
    public IReadOnlyList<Scene> LoadedScenes => Scenes.Loaded;

    /// <summary>
    /// Searches depth first, an element's components before its children, in the order of the
    /// loaded scenes. T may be an interface, and null means no match.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var loaded = Scenes.Loaded;
        for (var s = 0; s < loaded.Length; s++)
        {
            var roots = loaded[s].Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindIn<T>(roots[i], includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns a new list in the same order and with the same exclusions as FindFirst; it is empty
    /// when nothing matches.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
                CollectAll(root, includeInactive, result);
        return result;
    }

    private static T? FindIn<T>(Element e, bool includeInactive) where T : class
    {
        // An element being destroyed, or queued for it, hides its whole subtree even when inactive
        // objects are asked for.
        if ((!includeInactive && !e.ActiveInHier) || e.DestroyQueued || e.Dying) return null;
        var comps = e.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed && !comps[i].DestroyQueued) return t;
        for (var i = 0; i < e.ChildList.Count; i++)
        {
            var found = FindIn<T>(e.ChildList[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectAll<T>(Element e, bool includeInactive, List<T> into) where T : class
    {
        if ((!includeInactive && !e.ActiveInHier) || e.DestroyQueued || e.Dying) return;
        foreach (var c in e.ComponentList)
            if (c is T t && !c.IsDestroyed && !c.DestroyQueued) into.Add(t);
        foreach (var child in e.ChildList) CollectAll(child, includeInactive, into);
    }

    /// <summary>
    /// Depth-first search for the first active element that matches. Inactive elements are not
    /// offered to the predicate, nor is anything beneath them.
    /// </summary>
    internal Element? FindElement(Func<Element, bool> match)
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindElementIn(root, match);
                if (found is not null) return found;
            }
        return null;
    }

    internal List<Element> FindElements(Func<Element, bool> match)
    {
        var result = new List<Element>();
        void Walk(Element e)
        {
            if (!e.ActiveInHier) return;
            // A match does not end the descent, so matching elements nested inside one another are
            // all listed, parent first.
            if (match(e)) result.Add(e);
            foreach (var c in e.ChildList) Walk(c);
        }
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
                Walk(root);
        return result;
    }

    private static Element? FindElementIn(Element e, Func<Element, bool> match)
    {
        if (!e.ActiveInHier) return null;
        if (match(e)) return e;
        foreach (var c in e.ChildList)
        {
            var found = FindElementIn(c, match);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- context -------------------------------------------------------------------------------------------------

    /// <summary>Installs the main-thread context on the calling thread until disposed (nested use is fine).</summary>
    public ContextScope EnterMainContext() => new(_context);

    /// <summary>
    /// Must be disposed on the thread that created it, since the current synchronization context
    /// belongs to the thread.
    /// </summary>
    public readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly SynchronizationContext? _installed;

        internal ContextScope(SynchronizationContext context)
        {
            _previous = SynchronizationContext.Current;
            // When the context is already in place, _installed stays null and Dispose does
            // nothing. With two nested scopes the inner one leaves the context alone, and the
            // outer one puts back what was there before both.
            if (_previous != context)
            {
                SynchronizationContext.SetSynchronizationContext(context);
                _installed = context;
            }
            else
            {
                _installed = null;
            }
        }

        public void Dispose()
        {
            if (_installed is not null) SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }

    // ---- shutdown ------------------------------------------------------------------------------------------------

    /// <summary>Destroys every object (OnDisable, OnDestroy), cancels pending waits and saves preferences.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so a Dispose from an OnDestroy hook returns and RunFrame refuses to run from
        // here on.
        _disposed = true;
        GC.SuppressFinalize(this);
        using (EnterMainContext())
        {
            // Roots go last to first, and the bound is tested again because a hook may destroy
            // further roots: if five shrink to two after i = 4, indexes 3 and 2 are skipped and
            // the loop resumes at 1.
            foreach (var scene in Scenes.Loaded.ToArray())
                for (var i = scene.Roots.Count - 1; i >= 0; i--)
                    if (i < scene.Roots.Count) DestroyNow(scene.Roots[i]);
            // Follows the destroys, so waits begun in OnDestroy are cancelled as well. The drain
            // then runs continuations that were posted instead of resumed inline.
            Tasks.CancelAll();
            _context.Drain();
        }
        try
        {
            // Done last, to include what hooks and cancelled waits wrote. A failure is logged so
            // that the host is still removed as the current one below.
            Preferences.Save();
        }
        catch (Exception e)
        {
            _log.Error("Saving preferences at shutdown failed", e);
        }
        // Cleared just when it is still this host, so disposing an old one leaves a newer current
        // host in place.
        if (s_global == this) s_global = null;
        if (s_local.Value == this) s_local.Value = null;
    }

    private static PreferenceStore CreatePreferences(GameHostOptions o, IEngineLog log)
    {
        // No folder is passed when persistence is off and none was named. Naming a ConfigFolder is
        // enough to get one even with PersistPreferences false, while persistence without a
        // ConfigFolder leaves the location to ConfigPaths.Resolve.
        if (!o.PersistPreferences && o.ConfigFolder is null) return new PreferenceStore(null, log);
        var folder = ConfigPaths.Resolve(o.AppName, o.ConfigFolder, o.ConfigFolderEnvironmentVariable);
        return new PreferenceStore(folder, log);
    }
}
