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

    /// <param name="drawn">False for a frame that changed nothing on screen: it is counted, nothing was presented.</param>
    public void FramePresented(long workStartTicks, long nowTicks, bool savedScreenshot = false, bool drawn = true)
    {
        if (!drawn) UndrawnFrames++;
        if (savedScreenshot && FirstFrameMs != null)
        {
            ScreenshotFrames++;
            _lastPresent = nowTicks;
            return;
        }
        if (FirstFrameMs == null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else
        {
            if (_workMs.Count < Capacity)
            {
                _allocated[_workMs.Count] = GC.GetAllocatedBytesForCurrentThread();
                _cpuTicks[_workMs.Count] = Environment.CpuUsage.TotalTime.Ticks;
            }

            _workMs.Add(Stopwatch.GetElapsedTime(workStartTicks, nowTicks).TotalMilliseconds);
            _intervalMs.Add(Stopwatch.GetElapsedTime(_lastPresent, nowTicks).TotalMilliseconds);
        }
        _lastPresent = nowTicks;
        MaxDrawCalls = Math.Max(MaxDrawCalls, LastDrawCalls);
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
                lines.Add(string.Format(inv, "steady-alloc-bytes-per-frame {0:F0} (main thread)",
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
        lines.Add(string.Format(inv, "draw-calls last {0} max {1}; quads last {2}; pixels drawn again last {3}", LastDrawCalls, MaxDrawCalls, LastQuads, LastRedrawnPixels));
        return string.Join(Environment.NewLine, lines);
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
