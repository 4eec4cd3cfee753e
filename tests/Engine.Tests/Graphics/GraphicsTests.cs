/*
 * Tests drawing into pixel images and turning a UI image into quads. The first tests paint shapes
 * and read single pixels back. The deferred image tests follow a picture whose paint callback runs
 * on the first read, including reads from two threads and a repaint after Release. The last test
 * steps a UI kit and inspects the draw list for a sliced and then a radially filled image.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.Graphics;

public class GraphicsTests
{
    [Fact]
    public void Circle_is_solid_inside_clear_outside_and_partly_covered_on_its_edge()
    {
        var img = new PixelImage(40, 40);
        // Pixel 30 covers 30 to 31, so its centre is 10.5 from the middle, compared with a radius
        // of 10.25.
        new Painter(img).FillCircle(new Vector2(20, 20), 10.25f, Color.White);
        Assert.Equal(1f, img.GetPixel(20, 20).A);
        Assert.Equal(0f, img.GetPixel(2, 2).A);
        // A pixel centre a quarter pixel outside the edge is a quarter covered.
        float edge = img.GetPixel(30, 20).A;
        Assert.Equal(0.25f, edge, 1);
        Assert.True(img.Version > 0);
    }

    [Fact]
    public void Rounded_rect_leaves_its_corners_clear_and_gradient_runs_between_its_stops()
    {
        var img = new PixelImage(100, 60);
        var p = new Painter(img);
        p.FillRoundedRect(new Rect(0, 0, 100, 60), 20, Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Color.Black, Color.White));
        // The corner's arc has its centre at (20, 20). This pixel's centre is about 26 away from
        // there, beyond the radius of 20, so it stays clear.
        Assert.Equal(0f, img.GetPixel(1, 1).A);
        Assert.Equal(1f, img.GetPixel(50, 30).A);
        // The pixel's centre is at 50.5 of 100, so the gradient should be close to 0.505 here.
        Assert.InRange(img.GetPixel(50, 30).R, 0.48f, 0.52f);
        Assert.True(img.GetPixel(90, 30).R > img.GetPixel(10, 30).R);
    }

    [Fact]
    public async Task Deferred_image_is_painted_once_on_the_first_read_and_a_reader_meanwhile_gets_the_painted_pixels()
    {
        var paints = 0;
        // Two gates control the overlap: painting says that the callback has begun, and finish
        // holds it there until the second reader has been started.
        using var painting = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        var img = PixelImage.Deferred(4, 2, i =>
        {
            Interlocked.Increment(ref paints);
            painting.Set();
            finish.Wait();
            // the painter's own reads see the buffer being painted
            new Painter(i).Clear(Color.Red);
            // The callback reads the image it is still painting. If such a read waited for the
            // painting to end, the test would hang. Red with green added gives the yellow expected
            // at (0, 0).
            i.SetPixel(0, 0, i.GetPixel(3, 1) with { G = 1 });
        });
        Assert.False(img.IsPainted);
        var before = img.Version;

        // The first read has to run on another thread: it blocks inside the callback until finish
        // is set, which happens further down on this one.
        var first = Task.Run(() => img.Pixels);
        painting.Wait();
        var second = Task.Run(() => img.GetPixel(3, 1));
        finish.Set();

        Assert.Equal(4 * 2 * 4, (await first).Length);
        // Red and not the blank of a new image: a reader that arrives during the painting must
        // wait for the result.
        Assert.Equal(Color.Red, await second);
        Assert.Equal(new Color(1, 1, 0, 1), img.GetPixel(0, 0));
        Assert.Equal(1, paints);
        Assert.True(img.IsPainted);
        Assert.True(img.Version > before);
    }

    [Fact]
    public void Released_deferred_image_holds_no_pixels_and_paints_the_same_picture_on_the_next_read_while_a_plain_image_keeps_its_own()
    {
        var paints = 0;
        var deferred = PixelImage.Deferred(3, 3, i =>
        {
            paints++;
            new Painter(i).FillCircle(new Vector2(1.5f, 1.5f), 1.2f, Color.Red);
        });
        // A copy, so the later comparison does not depend on what becomes of the image's own
        // buffer.
        var first = (byte[])deferred.Pixels.Clone();
        var version = deferred.Version;

        deferred.Release();

        Assert.False(deferred.IsPainted);
        Assert.Equal(first, deferred.Pixels);
        // The second paint came from reading Pixels in the line above; Release itself does not
        // paint.
        Assert.Equal(2, paints);
        Assert.True(deferred.Version > version);

        var plain = new PixelImage(2, 2);
        plain.SetPixel(0, 0, Color.Red);
        // Pixels set by hand have no callback that could bring them back, so Release must leave
        // them in place.
        plain.Release();
        Assert.True(plain.IsPainted);
        Assert.False(plain.CanRepaint);
        Assert.Equal(Color.Red, plain.GetPixel(0, 0));
    }

    [Fact]
    public void Png_encoding_has_the_signature_and_size()
    {
        var img = new PixelImage(3, 2);
        img.Clear(Color.Red);
        var png = img.ToPng();
        Assert.True(Texture.TryReadSize(png, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
    }

    [Fact]
    public void Sliced_image_draws_nine_quads_with_fixed_corners_and_radial_fill_draws_a_fan()
    {
        using var kit = new Engine.Tests.UI.UiTestKit();
        // A border of 10 cuts the 30-pixel sprite into thirds both ways, which makes the 3 x 3 = 9
        // quads and puts the first inner texture coordinate at 10 / 30.
        var sprite = Sprite.Create(new PixelImage(30, 30), SpriteBorder.All(10), "panel");
        var e = kit.Box("Panel", 500, 500, 200, 100);
        var img = kit.Add<Image>(e);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        kit.Host.Step();
        // Copied out before the next Step draws the image in another way.
        var quads = kit.Ui.DrawList.Commands.ToArray();
        Assert.Equal(9, quads.Length);
        // Top-left corner: 10x10 units at the panel's top-left (400, 450 -> screen y 1080-550).
        Assert.Equal(new Vector2(400, 530), quads[0].P0);
        Assert.Equal(new Vector2(410, 540), quads[0].P2);
        Assert.Equal(new Vector2(1 / 3f, 1 / 3f), quads[0].Uv2);

        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        kit.Host.Step();
        var fan = kit.Ui.DrawList.Commands.ToArray();
        // Assert.All passes on an empty list, so without this check a fill that draws nothing
        // would go unnoticed.
        Assert.NotEmpty(fan);
        // A quarter clockwise from the bottom covers only the lower-left quadrant.
        Assert.All(fan, q => Assert.True(q.P0.X <= 500.01f && q.P1.X <= 500.01f && q.P2.X <= 500.01f));
        Assert.All(fan, q => Assert.True(q.P0.Y >= 539.99f && q.P1.Y >= 539.99f && q.P2.Y >= 539.99f));
    }
}
