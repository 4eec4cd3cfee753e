namespace Engine.Tweening;

/// <summary>
/// Runs the tweens of one host, once per frame after the updates. Tweens made during the step (in callbacks)
/// start in the same step; killed ones are dropped after it. A failing callback or setter kills its tween and is
/// logged, the others go on.
/// </summary>
public sealed partial class TweenManager
{
    private readonly List<Tween> _tweens = new(512);
    private bool _stepping;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Frame time scale applied on top of the host's (1 = normal); real-time tweens ignore it.</summary>
    public float TimeScale { get; set; } = 1f;

    internal static T Add<T>(T tween) where T : Tween
    {
        var m = Current;
        tween.Manager = m;
        m._tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween tween)
    {
        // Nested tweens stay in the list until the next step drops them (no removal during iteration).
        tween.Manager = null;
    }

    /// <summary>Advances every tween: <paramref name="dt"/> game seconds, <paramref name="unscaledDt"/> real seconds.</summary>
    public void Step(float dt, float unscaledDt)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            // New tweens appended by callbacks are reached by this loop too (Count is read each pass).
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.Parent != null || !t.IsActive) continue;
                try
                {
                    t.Step(t.IsRealtime ? unscaledDt : dt * TimeScale);
                }
                catch (Exception e)
                {
                    ReportFailure(e);
                    try { t.KillInternal(false, fromManager: true); }
                    catch (Exception e2) { ReportFailure(e2); }
                }
            }
        }
        finally
        {
            _stepping = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive && t.Parent == null) _tweens[w++] = t;
            else if (t.Manager == this && t.Parent == null) t.Manager = null;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal int KillTarget(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target))
            {
                t.KillInternal(complete, fromManager: false);
                n++;
            }
        }
        if (!_stepping) Compact();
        return n;
    }

    internal int KillEverything(bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.KillInternal(complete, fromManager: false);
            n++;
        }
        if (!_stepping) Compact();
        return n;
    }

    internal bool HasTweens(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Every running top-level tween of <paramref name="target"/> (tests and debugging).</summary>
    public List<Tween> TweensOf(object target)
    {
        var list = new List<Tween>();
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) list.Add(t);
        return list;
    }

    /// <summary>Pauses or resumes every tween with the given id.</summary>
    public int SetPaused(object id, bool paused)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.Parent != null || !Equals(t.Id, id)) continue;
            if (paused) t.Pause(); else t.Play();
            n++;
        }
        return n;
    }
}
