using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one 1920x1080 canvas (scale 1), and helpers to build and click elements.</summary>
internal sealed class UiTestKit : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }
    public Element Root => Canvas.Element;

    public UiTestKit()
    {
        Host.MakeCurrent();
        Canvas = new Element("Canvas").AddComponent<Canvas>();
    }

    public UiSystem Ui => UiSystem.For(Host);

    /// <summary>An element of the given size centred at (x, y) in canvas units from the bottom-left.</summary>
    public Element Box(string name, float x, float y, float w, float h, Element? parent = null)
    {
        var e = new Element(name, parent ?? Root);
        var rt = e.Rect;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        if (parent != null) rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return e;
    }

    public T Add<T>(Element e) where T : Component, new() => e.AddComponent<T>();

    public void Move(float x, float y) => Host.Input.Enqueue(InputEvent.Move(new Vector2(x, y)));
    public void Down(float x, float y) => Host.Input.Enqueue(InputEvent.Down(new Vector2(x, y)));
    public void Up(float x, float y) => Host.Input.Enqueue(InputEvent.Up(new Vector2(x, y)));

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
