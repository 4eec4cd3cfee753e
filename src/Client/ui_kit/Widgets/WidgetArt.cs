using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// Sprites of the reusable widgets, drawn once per host and kept in its asset store under "Widgets/..." names:
/// the switch track, the check mark and the accordion's open and closed chevrons.
/// </summary>
public static class WidgetArt
{
    public const string TrackName = "Widgets/Track";
    public const string CheckName = "Widgets/Check";
    public const string ChevronDownName = "Widgets/ChevronDown";
    public const string ChevronUpName = "Widgets/ChevronUp";

    /// <summary>A white pill, nine-sliced so it stretches to any width; tinted by the widget.</summary>
    public static Sprite Track => Get(TrackName, DrawTrack);

    public static Sprite Check => Get(CheckName, DrawCheck);

    /// <summary>Points down: the indicator of a closed section.</summary>
    public static Sprite ChevronDown => Get(ChevronDownName, () => DrawChevron(down: true));

    /// <summary>Points up: the indicator of an open section.</summary>
    public static Sprite ChevronUp => Get(ChevronUpName, () => DrawChevron(down: false));

    private static Sprite Get(string name, Func<Sprite> draw)
    {
        var assets = GameHost.Current?.Assets;
        if (assets?.Load<Sprite>(name) is { } cached)
        {
            return cached;
        }

        var sprite = draw();
        sprite.Name = name;
        assets?.Register(name, sprite);
        return sprite;
    }

    private static Sprite DrawTrack()
    {
        var image = new PixelImage(64, 64);
        new Painter(image).FillRoundedRect(new Rect(1, 1, 62, 62), 31, Color.White);
        return Sprite.Create(image, SpriteBorder.All(31));
    }

    private static Sprite DrawCheck()
    {
        var image = new PixelImage(96, 96);
        var painter = new Painter(image);
        painter.Line(new Vector2(18, 50), new Vector2(40, 72), 13, Color.White);
        painter.Line(new Vector2(40, 72), new Vector2(80, 24), 13, Color.White);
        return Sprite.Create(image);
    }

    private static Sprite DrawChevron(bool down)
    {
        var image = new PixelImage(64, 64);
        var painter = new Painter(image);
        float tip = down ? 46 : 18, ends = down ? 22 : 42;
        painter.Line(new Vector2(12, ends), new Vector2(32, tip), 8, Color.White);
        painter.Line(new Vector2(32, tip), new Vector2(52, ends), 8, Color.White);
        return Sprite.Create(image);
    }
}
