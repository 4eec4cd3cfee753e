using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The floor the client's window figures are held against: a bare MonoGame DesktopGL window of the same size that
// clears and presents its frames as fast as it can and exits, reporting what the client's frame report reports.
// With --idle it keeps MonoGame's own pacing (fixed 60 steps a second, vertical sync) and runs until killed, after
// writing its first-frame line: the floor for the processor use of a client left idle.
var inv = CultureInfo.InvariantCulture;
int width = 1600, height = 900, frames = 900;
bool idle = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--idle")
    {
        idle = true;
        continue;
    }
    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], inv, out var value))
        return Usage();
    switch (args[i++])
    {
        case "--width": width = value; break;
        case "--height": height = value; break;
        case "--frames": frames = value; break;
        default: return Usage();
    }
}

using var game = new FloorGame(width, height, idle ? 0 : frames, idle);
game.Run();
Console.WriteLine(game.Report());
return 0;

static int Usage()
{
    Console.Error.WriteLine("usage: FloorWindow [--width W] [--height H] [--frames N | --idle]");
    return 2;
}

internal sealed class FloorGame : Game
{
    private readonly int _frames;
    private readonly List<double> _intervals = new(1 << 14);
    private readonly List<long> _cpuTicks = new(1 << 14);
    private readonly List<long> _allocated = new(1 << 14);
    private double? _firstFrameMs;
    private long _last;
    private int _frame;

    public FloorGame(int width, int height, int frames, bool idle)
    {
        _frames = frames;
        if (idle)
        {
            // MonoGame's defaults but for the size
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
            return;
        }
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(10, 40, 30));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = Stopwatch.GetTimestamp();
        if (_frames == 0)
        {
            // idle: the first frame is announced for a watcher to wait on, nothing more is recorded
            if (_firstFrameMs != null) return;
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "first-frame-ms {0:F0}", _firstFrameMs));
            Console.Out.Flush();
            return;
        }
        if (_firstFrameMs == null)
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        else
        {
            _intervals.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _cpuTicks.Add(Environment.CpuUsage.TotalTime.Ticks);
            _allocated.Add(GC.GetAllocatedBytesForCurrentThread());
        }

        _last = now;
        if (++_frame >= _frames)
        {
            Exit();
        }
    }

    private double CpuPerFrame()
    {
        int n = _cpuTicks.Count, half = n / 2;
        return n - half < 2 ? double.NaN : TimeSpan.FromTicks(_cpuTicks[n - 1] - _cpuTicks[half]).TotalMilliseconds / (n - 1 - half);
    }

    private double AllocatedPerFrame()
    {
        int n = _allocated.Count, half = n / 2;
        return n - half < 2 ? double.NaN : (_allocated[n - 1] - _allocated[half]) / (double)(n - 1 - half);
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        // Like the client's report: the second half of the run.
        var sorted = _intervals.Skip(_intervals.Count / 2).Order().ToArray();
        double Pct(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        using var self = Process.GetCurrentProcess();
        return string.Join(Environment.NewLine,
            string.Format(inv, "first-frame-ms {0:F0}", _firstFrameMs ?? double.NaN),
            string.Format(inv, "steady-frame-interval-ms p50 {0:F2} p95 {1:F2} (last {2} frames)", Pct(0.5), Pct(0.95), sorted.Length),
            string.Format(inv, "steady-cpu-ms-per-frame {0:F2}", CpuPerFrame()),
            string.Format(inv, "steady-alloc-bytes-per-frame {0:F0} (main thread)", AllocatedPerFrame()),
            string.Format(inv, "memory rss-mib {0:F0} threads {1}", self.WorkingSet64 / 1048576.0, self.Threads.Count));
    }
}
