/*
 * Draws the kit's shared sprites in code on first use and hands back the stored copy afterwards.
 * Each property passes a name and a drawing method to Get, which asks the current host's asset
 * store first and draws only on a miss. Colours from UiTheme are baked into the pixels, while the
 * white sprites leave the colour to the Image that shows them.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// The kit's generated sprites, drawn once per host and kept in its asset store under "UiKit/..." names:
/// nine-sliced rounded panels and buttons, a soft circle, a felt background with a vignette.
/// </summary>
public static class UiArt
{
    public const string PanelName = "UiKit/Panel";
    public const string PanelFlatName = "UiKit/PanelFlat";
    public const string ButtonGoldName = "UiKit/ButtonGold";
    public const string ButtonGreenName = "UiKit/ButtonGreen";
    public const string ButtonDarkName = "UiKit/ButtonDark";
    public const string CircleName = "UiKit/Circle";
    public const string WhiteName = "UiKit/White";
    public const string FeltBackgroundName = "UiKit/FeltBackground";

    /// <summary>
    /// The 40-pixel border on both sides of 96 leaves a 16-pixel middle to stretch.
    /// </summary>
    private const int SliceSize = 96;
    private const int SliceBorder = 40;

    public static Sprite Panel => Get(PanelName, () => RoundedBox(UiTheme.Panel, UiTheme.Panel, UiTheme.PanelBorder, 3f));
    /// <summary>
    /// White with a null border, so no rim is stroked and the Image's colour decides the look.
    /// </summary>
    public static Sprite PanelFlat => Get(PanelFlatName, () => RoundedBox(Color.White, Color.White, null, 0));
    public static Sprite ButtonGold => Get(ButtonGoldName, () => RoundedBox(UiTheme.GoldLight, UiTheme.GoldDark, Color.FromHex("#FFF1C4"), 2f));
    public static Sprite ButtonGreen => Get(ButtonGreenName, () => RoundedBox(UiTheme.FeltLight, UiTheme.FeltDark, UiTheme.Gold, 2.5f));
    public static Sprite ButtonDark => Get(ButtonDarkName, () => RoundedBox(Color.FromHex("#2A3B33"), Color.FromHex("#15211C"), UiTheme.GoldDark, 2f));
    public static Sprite Circle => Get(CircleName, DrawCircle);
    public static Sprite White => Get(WhiteName, DrawWhite);
    public static Sprite FeltBackground => Get(FeltBackgroundName, DrawFelt);

    /// <summary>
    /// With no current host nothing is looked up or registered, so each call draws a new sprite.
    /// The name is the only key: two drawings under one name would share whichever was registered
    /// first.
    /// </summary>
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

    private static Sprite RoundedBox(Color top, Color bottom, Color? border, float borderWidth)
    {
        var image = new PixelImage(SliceSize, SliceSize);
        var painter = new Painter(image);
        // The corner curve ends 2 + 30 = 32 pixels in, inside the 40-pixel slice border, so
        // stretching leaves it undistorted. A larger radius or inset must keep that sum within
        // SliceBorder.
        var r = new Rect(2, 2, SliceSize - 4, SliceSize - 4);
        painter.FillLinearGradient(r, top, bottom, vertical: true, radius: 30);
        if (border is { } b && borderWidth > 0)
        {
            painter.StrokeRoundedRect(r, 30, borderWidth, b);
        }

        return Sprite.Create(image, SpriteBorder.All(SliceBorder));
    }

    private static Sprite DrawCircle()
    {
        var image = new PixelImage(128, 128);
        new Painter(image).FillCircle(new Vector2(64, 64), 62, Color.White);
        return Sprite.Create(image);
    }

    private static Sprite DrawWhite()
    {
        var image = new PixelImage(4, 4);
        image.Clear(Color.White);
        return Sprite.Create(image);
    }

    private static Sprite DrawFelt()
    {
        var image = new PixelImage(480, 270);
        var painter = new Painter(image);
        painter.FillRect(new Rect(0, 0, 480, 270), UiTheme.FeltDeep);
        // The centre sits above or below the middle row (135) by 15 pixels; the farthest corner is
        // about 283 away, just within the radius of 300, so the darkening spans the whole picture.
        painter.FillRadialGradient(new Vector2(240, 120), 300, UiTheme.Felt, UiTheme.FeltDeep);
        return Sprite.Create(image);
    }
}
