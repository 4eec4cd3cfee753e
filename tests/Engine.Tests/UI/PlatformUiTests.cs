/*
 * Covers the places where the UI meets its surroundings: on-screen keyboard height, materials and
 * texture coordinates in the draw list, screen safe area, tweens and the asset store. Tests drive
 * a headless host through UiTestKit, so effects are read from events, from the draw list left by
 * the last step, or straight from properties. Time moves just by the spans passed to Step, which
 * lets the tween test expect exact halfway values.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class PlatformUiTests
{
    [Fact]
    public void Input_field_reports_keyboard_height_changes_and_ending_the_edit_closes_the_keyboard()
    {
        using var kit = new UiTestKit();
        var e = kit.Box("Field", 500, 500, 400, 60);
        kit.Add<Image>(e);
        var field = kit.Add<InputField>(e);
        var heights = new List<int>();
        field.OnKeyboardHeightChanged.AddListener(heights.Add);
        kit.Host.Step();
        kit.Click(500, 500);
        Assert.Equal(0, field.KeyboardHeight); // a desktop opens no on-screen keyboard

        // Listeners hear changes, not calls: the repeated 620 is silent, and -3 is clamped to 0
        // and reported as 0. Ending the edit at 540 then adds the final 0.
        field.SetKeyboardHeight(620);
        field.SetKeyboardHeight(620);
        field.SetKeyboardHeight(-3);
        field.SetKeyboardHeight(540);
        field.DeactivateInputField();
        Assert.Equal([620, 0, 540, 0], heights);
        Assert.Equal(0, field.KeyboardHeight);
    }

    [Fact]
    public void Material_floats_and_raw_image_uv_scroll_reach_the_draw_list()
    {
        using var kit = new UiTestKit();
        var blur = kit.Add<Image>(kit.Box("Blur", 300, 300, 100, 100));
        blur.Material = new Material("Blur");
        blur.Material.SetFloat("_Distortion", 3);
        var tex = Texture.FromImage(new PixelImage(8, 8), "arrows");
        tex.Wrap = TextureWrap.Repeat;
        var raw = kit.Add<RawImage>(kit.Box("Arrows", 800, 300, 200, 50));
        raw.Texture = tex;
        kit.Host.Step();
        // Shifted between two steps, so the draw list checked below must come from the second one.
        // The far corner's u becomes 1.25, past the texture's edge, which is where the Repeat wrap
        // matters.
        raw.UvRect = new Rect(raw.UvRect.X + 0.25f, 0, 1, 1);
        kit.Host.Step();

        var cmds = kit.Ui.DrawList.Commands.ToArray();
        // Commands are matched to their graphic by reference. A missing command gives a default
        // value, which makes the material check below fail.
        var b = Array.Find(cmds, c => ReferenceEquals(c.Source, blur));
        Assert.Equal(3f, b.Material!.GetFloat("_Distortion"));
        var r = Array.Find(cmds, c => ReferenceEquals(c.Source, raw));
        Assert.Equal(new Vector2(0.25f, 0), r.Uv0);
        Assert.Equal(new Vector2(1.25f, 1), r.Uv2);
    }

    [Fact]
    public void Safe_area_and_pixel_size_come_from_the_screen_and_a_forced_refresh_lays_out_at_once()
    {
        using var kit = new UiTestKit();
        kit.Host.Screen.Resize(2340, 1080);
        // Until a safe area is set, it is the whole screen. Setting one leaves ScreenSize alone,
        // and both are read without a step.
        Assert.Equal(new Rect(0, 0, 2340, 1080), kit.Canvas.SafeArea);
        kit.Host.Screen.SafeArea = new Rect(80, 0, 2260, 1080);
        Assert.Equal(new Rect(80, 0, 2260, 1080), kit.Canvas.SafeArea);
        Assert.Equal(new Vector2(2340, 1080), kit.Canvas.ScreenSize);

        var row = kit.Box("Row", 500, 500, 600, 100);
        var group = kit.Add<HorizontalLayoutGroup>(row);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        var cell = new Element("Cell", row);
        var le = cell.AddComponent<LayoutElement>();
        le.PreferredWidth = 120;
        // Stands in for a frame: no Step runs in this test, yet the cell must already have its
        // preferred 120 and not a share of the row's 600.
        LayoutRebuilder.ForceRebuildAll();
        Assert.Equal(120f, cell.Rect.Size.X, 3);
    }

    [Fact]
    public void Layout_element_size_tweens_drive_the_layout_and_a_scroll_view_glides_to_a_normalized_position()
    {
        using var kit = new UiTestKit();
        var list = kit.Box("List", 500, 500, 400, 800);
        var group = kit.Add<VerticalLayoutGroup>(list);
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var section = new Element("Section", list);
        var le = section.AddComponent<LayoutElement>();
        le.PreferredHeight = 100;
        // Gives the width tween a known start, so that halfway to 50 is 25.
        le.MinWidth = 0;
        le.TweenPreferredSize(new Vector2(0, 300), 1f).SetEase(Ease.InOutQuint);
        le.TweenMinWidth(50, 1f).SetEase(Ease.Linear);

        var viewport = kit.Box("Viewport", 1200, 500, 400, 200);
        var content = new Element("Content", viewport);
        // Anchored and pivoted at the top left, the content starts at x 0 and moves to negative x
        // as the view scrolls right.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(0, 1);
        content.Rect.Pivot = new Vector2(0, 1);
        content.Rect.SizeDelta = new Vector2(1400, 200);
        var scroll = kit.Add<ScrollRect>(viewport);
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Vertical = false;
        scroll.TweenHorizontalNormalizedPos(1f, 0.5f).SetEase(Ease.Linear);

        // This first frame starts the tweens without using up their time: after 0.25 s more, the
        // 0.5 s scroll reads 0.5 and not 0.52.
        kit.Host.Step(TimeSpan.FromSeconds(0.01));
        kit.Host.Step(TimeSpan.FromSeconds(0.25));
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        kit.Host.Step(TimeSpan.FromSeconds(0.25));
        Assert.Equal(200f, section.Rect.Size.Y, 3); // in-out quint is halfway at half time
        Assert.Equal(25f, le.MinWidth, 3);
        // The scroll has finished, with the content moved by its hidden width, 1400 - 400 = 1000.
        Assert.Equal(-1000f, content.Rect.AnchoredPosition.X, 2);
        // Runs past the 1 s duration, so the height must stop at its target of 300 and not
        // overshoot.
        kit.Host.Step(TimeSpan.FromSeconds(0.6));
        Assert.Equal(300f, section.Rect.Size.Y, 3);
    }

    [Fact]
    public void Sprite_atlas_finds_sprites_by_name_through_the_asset_store()
    {
        using var kit = new UiTestKit();
        var us = Sprite.Create(new PixelImage(4, 3), name: "us");
        var fr = Sprite.Create(new PixelImage(4, 3), name: "fr");
        // The store finds the atlas by the registered key and the type asked for, while the atlas
        // finds sprites by their own names and gives null for an unknown one.
        kit.Host.Assets.Register("Flags", new SpriteAtlas("Flags", [us, fr]));
        var atlas = kit.Host.Assets.Load<SpriteAtlas>("Flags")!;
        Assert.Same(fr, atlas.GetSprite("fr"));
        Assert.Null(atlas.GetSprite("zz"));
        Assert.Equal(2, atlas.SpriteCount);
    }
}
