using Engine.MonoGame;
using Microsoft.Xna.Framework;

namespace Desktop;

/// <summary>Composition: the window back end and what it shows.</summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        using var host = WindowHost.Open(options.Window, new Placeholder());
        host.RunLoop();
        if (options.Window.FrameReport) Console.WriteLine(host.Stats.Report());
        return ExitCodes.Ok;
    }

    // Stands in until the engine's scene graph is wired up.
    private sealed class Placeholder : IWindowClient
    {
        private FontStashText? _text;
        private Microsoft.Xna.Framework.Graphics.Texture2D? _white;
        public void Started(WindowServices s) { _text = s.Text; _white = new(s.Device, 1, 1); _white.SetData(new[] { Color.White }); }
        public void Frame(IReadOnlyList<RawEvent> events, int width, int height) { }
        public void Render(QuadBatcher b, int w, int h)
        {
            b.Quad(_white!, Vector2.Zero, new Vector2(w, h), Vector2.Zero, Vector2.One, new Color(16, 92, 52));
            _text!.Draw(b, "Holdem ♠♥♦♣", new Vector2(40, 40), 48, Color.White);
        }
        public void Quit() { }
    }
}
