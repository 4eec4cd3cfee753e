using System.Diagnostics;
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>Start-up time and per-frame work time, for the frame report.</summary>
public sealed class FrameStats
{
    // Sized for long runs up front, so that recording a frame allocates nothing the figures would count.
    private const int Capacity = 1 << 14;
    private readonly List<double> _workMs = new(Capacity);
    private readonly List<double> _intervalMs = new(Capacity);
    private readonly long[] _allocated = new long[Capacity];
    private readonly long[] _cpuTicks = new long[Capacity];
    private long _lastPresent;

    // Since the mark (a script's "mark", e.g. once the first table is up): long runs, so no list grows per frame.
    private const int MarkCapacity = 1 << 18; // 72 minutes at 60 frames a second
    private float[]? _markIntervals;
    private int _markFrames, _markUndrawn, _markOver100;
    private long _markAllocDrawn, _markAllocUndrawn, _lastAllocated;
    private double _markMaxMs, _markMaxAtS;
    private long _markStart;
    private int _markGen2;
    private TimeSpan _markPause;

    // What the run's own machinery (an input script) allocated on the main thread: not the program's, left out.
    private long _notCounted;

    /// <summary>Leaves bytes the main thread allocated for the run's machinery (an input script's steps) out of the figures.</summary>
    public void NotCounted(long bytes) => _notCounted += bytes;

    private long Allocated => GC.GetAllocatedBytesForCurrentThread() - _notCounted;

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double? FirstFrameMs { get; private set; }

    public int Frames => _workMs.Count;
    public int LastDrawCalls { get; set; }

    /// <summary>Pixels drawn again in the last frame (0 when it changed nothing).</summary>
    public long LastRedrawnPixels { get; set; }
    public int LastQuads { get; set; }
    public int MaxDrawCalls { get; private set; }

    /// <summary>Frames left out of the figures because they saved a screenshot (PNG encoding is slow).</summary>
    public int ScreenshotFrames { get; private set; }

    /// <summary>Frames that changed nothing on screen and so were neither drawn nor presented.</summary>
    public int UndrawnFrames { get; private set; }

    /// <summary>Starts the since-mark figures from the next frame on (made once; later marks start them again).</summary>
    public void Mark()
    {
        _markIntervals ??= new float[MarkCapacity];
        _markFrames = _markUndrawn = _markOver100 = 0;
        _markAllocDrawn = _markAllocUndrawn = 0;
        _markMaxMs = _markMaxAtS = 0;
        _markStart = Stopwatch.GetTimestamp();
        _markGen2 = GC.CollectionCount(2);
        _markPause = GC.GetTotalPauseDuration();
        _lastAllocated = -1;
    }

    /// <param name="drawn">False for a frame that changed nothing on screen: it is counted, nothing was presented.</param>
    public void FramePresented(long workStartTicks, long nowTicks, bool savedScreenshot = false, bool drawn = true)
    {
        if (!drawn) UndrawnFrames++;
        if (savedScreenshot && FirstFrameMs != null)
        {
            ScreenshotFrames++;
            _lastPresent = nowTicks;
            if (_markIntervals != null) _lastAllocated = -1;
            return;
        }
        if (_markIntervals != null && FirstFrameMs != null) MarkFrame(nowTicks, drawn);
        if (FirstFrameMs == null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else
        {
            if (_workMs.Count < Capacity)
            {
                _allocated[_workMs.Count] = Allocated;
                _cpuTicks[_workMs.Count] = Environment.CpuUsage.TotalTime.Ticks;
            }

            // Kept for the first frames only (the start-up figures); a long run's are the since-mark ones.
            if (_workMs.Count < Capacity)
            {
                _workMs.Add(Stopwatch.GetElapsedTime(workStartTicks, nowTicks).TotalMilliseconds);
                _intervalMs.Add(Stopwatch.GetElapsedTime(_lastPresent, nowTicks).TotalMilliseconds);
            }
        }
        _lastPresent = nowTicks;
        MaxDrawCalls = Math.Max(MaxDrawCalls, LastDrawCalls);
    }

    private void MarkFrame(long nowTicks, bool drawn)
    {
        double ms = Stopwatch.GetElapsedTime(_lastPresent, nowTicks).TotalMilliseconds;
        if (_markFrames < MarkCapacity) _markIntervals![_markFrames] = (float)ms;
        _markFrames++;
        if (ms > 100) _markOver100++;
        if (ms > _markMaxMs)
        {
            _markMaxMs = ms;
            _markMaxAtS = Stopwatch.GetElapsedTime(_markStart, nowTicks).TotalSeconds;
        }
        // What this frame allocated on the main thread, apart for frames that changed nothing on screen.
        long now = Allocated;
        if (_lastAllocated >= 0)
        {
            if (drawn) _markAllocDrawn += now - _lastAllocated;
            else
            {
                _markAllocUndrawn += now - _lastAllocated;
                _markUndrawn++;
            }
        }
        _lastAllocated = now;
    }

    private void MarkReport(List<string> lines, CultureInfo inv)
    {
        if (_markIntervals == null || _markFrames < 2) return;
        int n = Math.Min(_markFrames, MarkCapacity);
        var iv = new float[n];
        Array.Copy(_markIntervals, iv, n);
        Array.Sort(iv);
        float P(double p) => iv[Math.Clamp((int)Math.Ceiling(p * n) - 1, 0, n - 1)];
        int drawnFrames = _markFrames - 1 - _markUndrawn;
        lines.Add(string.Format(inv, "since-mark-s {0:F0} frames {1} (undrawn {2}) interval-ms p50 {3:F2} p95 {4:F2} max {5:F2} (at {6:F0} s) over-100ms {7}",
            Stopwatch.GetElapsedTime(_markStart).TotalSeconds, _markFrames, _markUndrawn, P(0.5), P(0.95), _markMaxMs, _markMaxAtS, _markOver100));
        lines.Add(string.Format(inv, "since-mark-alloc-bytes-per-frame {0:F1} (drawn frames {1:F1}, undrawn {2:F1}; main thread, an input script's own left out)",
            (_markAllocDrawn + _markAllocUndrawn) / (double)Math.Max(1, _markFrames - 1),
            _markAllocDrawn / (double)Math.Max(1, drawnFrames), _markAllocUndrawn / (double)Math.Max(1, _markUndrawn)));
        lines.Add(string.Format(inv, "since-mark-gc gen2 {0} pause-ms {1:F0}",
            GC.CollectionCount(2) - _markGen2, (GC.GetTotalPauseDuration() - _markPause).TotalMilliseconds));
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(inv, "first-frame-ms {0:F0}", FirstFrameMs ?? double.NaN),
            string.Format(inv, "frames {0} (screenshot frames left out: {1}; undrawn, nothing on screen changed: {2})",
                _workMs.Count + (FirstFrameMs != null ? 1 : 0), ScreenshotFrames, UndrawnFrames),
        };
        if (_workMs.Count > 0)
        {
            var w = _workMs.Order().ToArray();
            var iv = _intervalMs.Order().ToArray();
            lines.Add(string.Format(inv, "frame-work-ms mean {0:F2} p50 {1:F2} p95 {2:F2} max {3:F2}",
                w.Average(), Pct(w, 0.5), Pct(w, 0.95), w[^1]));
            lines.Add(string.Format(inv, "frame-interval-ms mean {0:F2} p50 {1:F2} p95 {2:F2} max {3:F2}",
                iv.Average(), Pct(iv, 0.5), Pct(iv, 0.95), iv[^1]));
            lines.Add(string.Format(inv, "fps {0:F1} (work-bound {1:F1})", 1000 / iv.Average(), 1000 / w.Average()));

            // The second half of the run is the steady state: start-up and the first screen are behind it.
            int n = Math.Min(_workMs.Count, Capacity), half = n / 2;
            if (n - half >= 2)
            {
                var late = _intervalMs.Skip(half).Take(n - half).Order().ToArray();
                lines.Add(string.Format(inv, "steady-frame-interval-ms p50 {0:F2} p95 {1:F2} (last {2} frames)", Pct(late, 0.5), Pct(late, 0.95), late.Length));
                lines.Add(string.Format(inv, "steady-alloc-bytes-per-frame {0:F0} (main thread, an input script's own left out)",
                    (_allocated[n - 1] - _allocated[half]) / (double)(n - 1 - half)));

                // Processor time of the whole process (GL's rasteriser threads included): what a frame costs the
                // machine, less shaken than the interval by other work on it.
                lines.Add(string.Format(inv, "steady-cpu-ms-per-frame {0:F2}",
                    TimeSpan.FromTicks(_cpuTicks[n - 1] - _cpuTicks[half]).TotalMilliseconds / (n - 1 - half)));
            }
        }

        using (var self = Process.GetCurrentProcess())
        {
            lines.Add(string.Format(inv, "memory rss-mib {0:F0} threads {1} gc0 {2} gc1 {3} gc2 {4}",
                self.WorkingSet64 / 1048576.0, self.Threads.Count, GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)));
        }
        if (MemoryAccount.ReportLine() is { } account) lines.Add(account);
        MarkReport(lines, inv);
        if (_markIntervals != null)
        {
            // After the figures: the collection must not weigh on them.
            lines.Add(string.Format(inv, "managed-heap-after-full-collection-mib {0:F1}", GC.GetTotalMemory(forceFullCollection: true) / 1048576.0));
        }
        lines.Add(string.Format(inv, "draw-calls last {0} max {1}; quads last {2}; pixels drawn again last {3}", LastDrawCalls, MaxDrawCalls, LastQuads, LastRedrawnPixels));
        return string.Join(Environment.NewLine, lines);
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
