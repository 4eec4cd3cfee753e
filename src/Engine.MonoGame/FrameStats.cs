using System.Diagnostics;
using System.Globalization;

namespace Engine.MonoGame;

/// <summary>Start-up time and per-frame work time, for the frame report.</summary>
public sealed class FrameStats
{
    private readonly List<double> _workMs = new();
    private readonly List<double> _intervalMs = new();
    private long _lastPresent;

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double? FirstFrameMs { get; private set; }

    public int Frames => _workMs.Count;
    public int LastDrawCalls { get; set; }
    public int LastQuads { get; set; }
    public int MaxDrawCalls { get; private set; }

    public void FramePresented(long workStartTicks, long nowTicks)
    {
        if (FirstFrameMs == null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else
        {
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
            string.Format(inv, "frames {0}", _workMs.Count + (FirstFrameMs != null ? 1 : 0)),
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
        }
        lines.Add(string.Format(inv, "draw-calls last {0} max {1}; quads last {2}", LastDrawCalls, MaxDrawCalls, LastQuads));
        return string.Join(Environment.NewLine, lines);
    }

    private static double Pct(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
