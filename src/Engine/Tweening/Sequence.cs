/*
 * Plays child tweens and callbacks along one shared timeline. AddItem collects them before the
 * start; then Tween.GotoTime calls Startup once, which orders the items and lists the moments
 * where they begin or end, and afterwards calls Apply for each move in time. Apply deals with a
 * change of loop and hands over to Forward or Backward, which drive the children through their own
 * GotoTime. These passes share _lastTime, the point last reached, which decides which boundaries
 * and callbacks are still due.
 */
namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Nested tweens start when the timeline reaches them (their start values
/// are read then, so chained moves follow each other) and are driven only by the sequence.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public int Order;
    }

    /// <summary>
    /// A list of structs: an entry read from it is a copy and must be stored back after a change.
    /// </summary>
    private readonly List<Item> _items = [];
    private bool _sorted = true;
    /// <summary>
    /// Start that Join reuses. Callbacks leave it alone, so a Join after AppendCallback still pairs
    /// with the last tween.
    /// </summary>
    private float _lastStart;
    /// <summary>
    /// Starts below zero so that a callback at time 0 passes the "Start &gt; _lastTime" test on the
    /// first step.
    /// </summary>
    private float _lastTime = -1;
    private int _lastLoop;
    private int _order;

    public int ItemCount => _items.Count;

    /// <summary>
    /// Timeline length of a child. An endless one counts as a single cycle, as its FullDuration is
    /// infinite; delay 0.5, duration 2 and 3 loops give 6.5.
    /// </summary>
    private static float Span(Tween t) => t.Delay + (t.Loops < 0 ? t.Duration : t.FullDuration);

    private Sequence AddItem(Tween? tween, Action? callback, float at)
    {
        if (Started) throw new InvalidOperationException("a sequence cannot change after it has started");
        if (tween != null)
        {
            if (tween.Parent != null) throw new InvalidOperationException("the tween is already in a sequence");
            if (ReferenceEquals(tween, this)) throw new InvalidOperationException("a sequence cannot contain itself");
            tween.Parent = this;
            // The manager must let go of the child, or it would be stepped by both the manager and
            // this sequence.
            tween.Manager?.Detach(tween);
            // An endless child would never let the timeline go past it, so it is cut to one cycle
            // before Span measures it.
            if (tween.Loops < 0) tween.SetLoopsInternal(1, tween.LoopType);
        }
        at = Math.Max(0, at);
        // Only an item placed before its predecessor breaks the order; equal starts are already in
        // insertion order.
        if (_items.Count > 0 && at < _items[^1].Start) _sorted = false;
        _items.Add(new Item { Tween = tween, Callback = callback, Start = at, Order = _order++ });
        float end = at + (tween == null ? 0 : Span(tween));
        if (end > Duration) Duration = end;
        return this;
    }

    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return AddItem(tween, null, Duration);
    }

    /// <summary>Runs <paramref name="tween"/> together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => AddItem(tween, null, _lastStart);

    public Sequence Insert(float atPosition, Tween tween)
    {
        _lastStart = atPosition;
        return AddItem(tween, null, atPosition);
    }

    /// <summary>Puts <paramref name="tween"/> at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        float shift = Span(tween);
        // Shifting comes first, to free the room at 0. With Duration 3 and a new tween of 2, the
        // old items start 2 later and Duration becomes 5.
        ShiftAll(shift);
        _lastStart = 0;
        return AddItem(tween, null, 0);
    }

    public Sequence AppendInterval(float seconds)
    {
        // A gap is no item, only a longer Duration, which is where the next Append begins.
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ShiftAll(Math.Max(0, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddItem(null, callback, Duration);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        var r = AddItem(null, callback, atPosition);
        if (atPosition > Duration) Duration = atPosition;
        return r;
    }

    public Sequence PrependCallback(Action callback) => AddItem(null, callback, 0);

    private void ShiftAll(float shift)
    {
        if (Started) throw new InvalidOperationException("a sequence cannot change after it has started");
        // Every start moves by the same amount, so the relative order and _sorted stay valid.
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.Start += shift;
            _items[i] = it;
        }
        _lastStart += shift;
        Duration += shift;
    }

    private float[] _boundaries = [];

    protected override void Startup()
    {
        if (!_sorted)
        {
            // List.Sort is not stable, so Order keeps items with equal starts in the order they
            // were added.
            _items.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Order.CompareTo(b.Order));
            _sorted = true;
        }
        // Starts and ends of items: a long frame is replayed through them in order, so callbacks keep time order.
        // Sorted and without repeats, in one array.
        var times = new float[_items.Count * 2];
        int n = 0;
        foreach (var it in _items)
        {
            times[n++] = it.Start;
            if (it.Tween is { } tw) times[n++] = it.Start + Span(tw);
        }
        Array.Sort(times, 0, n);
        int unique = 0;
        for (int i = 0; i < n; i++)
        {
            // Packs distinct times to the front: 0, 0, 1, 1, 2 becomes 0, 1, 2 with unique = 3.
            // The tail holds leftovers, hence _boundaryCount.
            if (unique == 0 || times[i] != times[unique - 1]) times[unique++] = times[i];
        }
        _boundaries = times;
        _boundaryCount = unique;
    }

    private int _boundaryCount;

    protected override void Apply(float loopTime, int loopIndex, bool backwards)
    {
        if (loopIndex != _lastLoop)
        {
            // Finish the loop we left, then rewind for the new one.
            if (!IsBackwardsLoop(_lastLoop)) Forward(Duration);
            _lastLoop = loopIndex;
            // Yoyo carries on from where it turned, so nothing is rewound; _lastTime just moves
            // outside the range on the side the new loop enters from.
            if (LoopType == LoopType.Yoyo) { _lastTime = backwards ? Duration + 1 : -1; }
            else
            {
                Rewind();
                _lastTime = -1;
            }
        }
        if (backwards) Backward(loopTime);
        else Forward(loopTime);
    }

    private bool IsBackwardsLoop(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void Forward(float t)
    {
        for (int i = 0; i < _boundaryCount; i++)
        {
            float b = _boundaries[i];
            // Visits only boundaries strictly between _lastTime and t. Going from 0.5 to 2.5 over
            // 0, 1, 2, 3 stops at 1, 2 and then 2.5.
            if (b <= _lastTime) continue;
            if (b >= t) break;
            ForwardTo(b);
        }
        ForwardTo(t);
    }

    private void ForwardTo(float t)
    {
        // IsActive is checked again for each item because a callback may kill the sequence midway.
        for (int i = 0; i < _items.Count && IsActive; i++)
        {
            var it = _items[i];
            if (it.Tween is { } tw)
            {
                // GotoTime counts from after the delay, so the child's delay is taken off here.
                float local = t - it.Start - tw.Delay;
                if (local < 0) continue;
                // GotoTime returns at once on a complete tween, so the child has to be reopened
                // first.
                if (tw.IsComplete && LoopType == LoopType.Yoyo) ResetChild(tw);
                tw.GotoTime(local);
            }
            else if (it.Callback != null && it.Start > _lastTime && it.Start <= t)
            {
                it.Callback();
            }
        }
        _lastTime = t;
    }

    private void Backward(float t)
    {
        // Runs last to first, so where chained tweens change the same value, the earlier one
        // writes last and wins. Callbacks do not fire in this direction.
        for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
        {
            var it = _items[i];
            if (it.Tween is not { Started: true } tw) continue;
            float local = Math.Max(0, t - it.Start - tw.Delay);
            ResetChild(tw);
            // GotoTime finishes a tween whose time reaches its full duration; a child of 2 seconds
            // is therefore held at 1.999999.
            tw.GotoTime(Math.Min(local, tw.FullDuration - 1e-6f));
        }
        _lastTime = t;
    }

    private static void ResetChild(Tween tw)
    {
        tw.IsComplete = false;
        tw.CompletedLoops = 0;
    }

    private void Rewind()
    {
        // Also last to first, so a chained value ends at the start value of its earliest tween.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is not { Started: true } tw) continue;
            ResetChild(tw);
            tw.GotoTime(0);
        }
    }

    protected override void OnKilled()
    {
        // Calls KillInternal directly, because Kill on a child is passed on to its parent.
        // Finished children stay active until this point, so their OnKill fires here too.
        foreach (var it in _items) it.Tween?.KillInternal(false, fromManager: false);
    }

    protected internal override bool TargetIsGone => false;
}
