using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace Client.Tests.Widgets;

/// <summary>A headless host with one 1920x1080 canvas (scale 1), pointer helpers and a record of the toggle sounds.</summary>
internal sealed class WidgetKit : IDisposable
{
    private readonly VoidEvent _open;
    private readonly VoidEvent _close;

    public WidgetKit()
    {
        Host.MakeCurrent();
        Canvas = new Element("Canvas").AddComponent<Canvas>();
        _open = () => Log.Add("open sound");
        _close = () => Log.Add("close sound");
        EventManager.OnPlayToggleButtonOpenSoundFX += _open;
        EventManager.OnPlayToggleButtonCloseSoundFX += _close;
    }

    public HeadlessHost Host { get; } = new();

    public Canvas Canvas { get; }

    public Element Root => Canvas.Element;

    /// <summary>Sounds and events in the order they were raised.</summary>
    public List<string> Log { get; } = [];

    /// <summary>Puts an element's centre at (x, y) in canvas units from the bottom left.</summary>
    public static void PlaceAt(Element e, float x, float y)
    {
        e.Rect.AnchorMin = e.Rect.AnchorMax = Vector2.Zero;
        e.Rect.AnchoredPosition = new Vector2(x, y);
    }

    public void Move(float x, float y) => Host.Input.Enqueue(InputEvent.Move(new Vector2(x, y)));

    public void Down(float x, float y) => Host.Input.Enqueue(InputEvent.Down(new Vector2(x, y)));

    public void Up(float x, float y) => Host.Input.Enqueue(InputEvent.Up(new Vector2(x, y)));

    public void Click(float x, float y)
    {
        Down(x, y);
        Up(x, y);
        Host.Step();
    }

    public void Dispose()
    {
        EventManager.OnPlayToggleButtonOpenSoundFX -= _open;
        EventManager.OnPlayToggleButtonCloseSoundFX -= _close;
        Host.Dispose();
    }
}
