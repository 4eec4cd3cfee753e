using Engine.MonoGame;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = new WindowOptions { Offscreen = args.Contains("--offscreen"), Frames = 30, ScreenshotPath = "/tmp/shot.png", FrameReport = true, FpsCap = 0 };
        try
        {
            using var host = WindowHost.Open(o, new Spike());
            Console.WriteLine("driver " + host.VideoDriver); var t0=System.Diagnostics.Stopwatch.StartNew(); Console.WriteLine("audio " + AudioDevice.TryOpen(out var why) + " " + why + " " + t0.ElapsedMilliseconds);
            host.RunLoop();
            Console.WriteLine(host.Stats.Report());
        }
        catch (NoDisplayException e) { Console.Error.WriteLine(e.Message); return 3; }
        return 0;
    }

    private sealed class Spike : IWindowClient
    {
        private Texture2D? _white; private FontStashText? _text; int _n;
        public void Started(WindowServices s) { _white = new Texture2D(s.Device, 1, 1); _white.SetData(new[] { Color.White }); _text = s.Text; }
        public void Frame(IReadOnlyList<RawEvent> events, int width, int height) { _n++; foreach (var e in events) Console.WriteLine(e); }
        public void Render(QuadBatcher b, int w, int h)
        {
            b.Quad(_white!, new(100, 100), new(300, 200), Microsoft.Xna.Framework.Vector2.Zero, new(1, 1), new Color(0, 128, 0)); b.Quad(_white!, new(100, 300), new(1300, 302), Microsoft.Xna.Framework.Vector2.Zero, new(1, 1), new Color(255, 0, 0));
            _text!.Draw(b, "Hello Ωмир €£¥ ♠♥♦♣ 🂡 " + _n, new(100, 300), 40, Color.White); _text!.Draw(b, "Bold Ωмир ♠♥", new(100, 400), 40, Color.White, bold: true); _text!.Draw(b, "Italic Ωмир ♠♥", new(100, 500), 40, Color.White, italic: true);
        }
        public void Quit() => Console.WriteLine("quit");
    }
    static Microsoft.Xna.Framework.Vector2 ToXna(this System.Numerics.Vector2 v) => new(v.X, v.Y);
}
