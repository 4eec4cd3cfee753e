/*
 * Checks that table pictures are painted on demand: planning leaves the canvases unpainted, and
 * reading Pixels of one image paints that canvas and no other.
 */
using TexasHoldem.UI;

namespace Client.Tests.TableView;

public class TableArtTests
{
    [Fact]
    public void Table_pictures_hold_no_pixels_until_one_is_read_and_then_only_that_one_is_painted()
    {
        var (sprites, canvases) = TableArt.Plan();
        Assert.All(canvases, c => Assert.False(c.Image.IsPainted));

        var felt = sprites["Modes/Classic/Table"].Image!;
        var pixels = felt.Pixels;

        Assert.True(felt.IsPainted);
        Assert.Contains(pixels, b => b != 0);
        Assert.Single(canvases, c => c.Image.IsPainted);
    }
}
