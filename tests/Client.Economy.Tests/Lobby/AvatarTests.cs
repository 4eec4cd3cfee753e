/*
 * Checks the avatar code, a comma-separated list of seven part ids, from text to picture. The
 * first tests cover parsing: clamping, completing, rejecting and falling back to another field.
 * The later ones draw a code on an AvatarHolderUI and look at the colour, sprite, size and
 * position of its layers, and the last one checks that the art exists. A code's position in the
 * list is also its layer's index, so the order of ids matters throughout.
 */
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Lobby;

public sealed class AvatarTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own host,
    /// created here and released in Dispose.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each position has its own range. In the second row 30 becomes 24, 9 becomes 8 and the 0 in
    /// third place becomes 1, while in the third row -2 rises to 0 and the leading space is
    /// ignored. Numbers after the seventh are dropped.
    /// </summary>
    [Theory]
    [InlineData("2,2,1,1,1,0,0", "2,2,1,1,1,0,0")]
    [InlineData("30,9,0,7,6,5,4", "24,8,1,6,6,4,3")]
    [InlineData(" 3,-2,1,1,1,0,0", "3,0,1,1,1,0,0")]
    [InlineData("3,1,2,2,2,1,1,9,9", "3,1,2,2,2,1,1")]
    [InlineData("5,0,3,2,6,1,0", "5,0,3,2,6,1,0")]
    public void Readable_codes_are_clamped_and_cut_to_seven(string text, string expected)
    {
        var code = new AvatarCode();

        Assert.True(code.CashAvatarIDs(text, null));
        Assert.Equal(expected, code.GetAvatarCodeString());
    }

    [Fact]
    public void A_short_code_is_completed_with_ones_and_twos()
    {
        var code = new AvatarCode();

        Assert.True(code.CashAvatarIDs("3,1", null));

        Assert.Equal(7, code.partIDs!.Count);
        Assert.Equal([3, 1], code.partIDs.Take(2));
        // The exact filler is left open: the five missing ids may be 1 or 2, so the test checks
        // the range and not a fixed code.
        Assert.All(code.partIDs.Skip(2), id => Assert.InRange(id, 1, 2));
    }

    /// <summary>
    /// One unreadable piece rejects the whole text, even in eighth place, where a number would
    /// merely be cut off. An empty piece and a number too large for an int count as unreadable too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("2,,1,1,1,0,0")]
    [InlineData("2,2,1,1,1,0,0,x")]
    [InlineData("2,2,1,1,1,0,99999999999")]
    public void Unreadable_codes_give_the_default_and_false(string? text)
    {
        // Starts with other ids to show that a failed read replaces them with the default instead
        // of leaving the old code in place.
        var code = new AvatarCode { partIDs = [9, 9, 9] };

        Assert.False(code.CashAvatarIDs(text, null));
        Assert.Equal(AvatarCode.DefaultAvatarCode, code.GetAvatarCodeString());
    }

    [Fact]
    public void Only_the_own_code_stores_the_picture_address()
    {
        var manager = new Element("Avatars").AddComponent<AvatarManager>();
        manager.Initialize();
        manager.MyAvatarUrl = "https://pictures.example/me.png";

        // Neither a code read for another player nor a free-standing one may touch the manager's
        // stored address.
        AvatarCode.ReadPlayerAvatar("1,1,1,1,1,0,0", "https://pictures.example/other.png");
        new AvatarCode().CashAvatarIDs("1,1,1,1,1,0,0", "https://pictures.example/other.png");
        Assert.Equal("https://pictures.example/me.png", manager.MyAvatarUrl);

        // The manager's own code does store the address it is given, and null clears the earlier
        // one.
        manager.MyAvatarCode.CashAvatarIDs("4,1,1,1,1,0,0", null);
        Assert.Null(manager.MyAvatarUrl);
    }

    /// <summary>
    /// The picture field is tried as a code when the real code does not read. An address is not,
    /// even if it ends in a readable code as in the second row, and the default is used instead.
    /// </summary>
    [Theory]
    [InlineData("bad", "7,3,2,2,2,1,1", "7,3,2,2,2,1,1")]
    [InlineData("bad", "https://pictures.example/7,3,2,2,2,1,1", AvatarCode.DefaultAvatarCode)]
    [InlineData("6,1,1,1,1,0,0", "7,3,2,2,2,1,1", "6,1,1,1,1,0,0")]
    [InlineData("bad", "also bad", AvatarCode.DefaultAvatarCode)]
    public void Another_players_avatar_falls_back_to_the_picture_field_unless_it_is_a_web_address(
        string code, string url, string expected)
    {
        Assert.Equal(expected, AvatarCode.ReadPlayerAvatar(code, url).GetAvatarCodeString());
    }

    [Fact]
    public void Modify_part_id_sets_the_id_unclamped()
    {
        var code = new AvatarCode();
        code.CashAvatarIDs(AvatarCode.DefaultAvatarCode, null);

        // Parsing would cut a 9 in the hat's place down to 4, as the clamping rows above show;
        // setting the part directly keeps it.
        code.ModifyPartID((int)AvatarPart.PartType.Hat, 9);

        Assert.Equal("2,2,1,1,1,9,0", code.GetAvatarCodeString());
    }

    /// <summary>
    /// Hair is the second id and the hat the sixth. Hat 2 hides hair 5, hat 0 leaves it visible,
    /// and hair 0 shows nothing even without a hat.
    /// </summary>
    [Theory]
    [InlineData("3,5,1,1,1,2,0", 0f)]
    [InlineData("3,5,1,1,1,0,0", 1f)]
    [InlineData("3,0,1,1,1,0,0", 0f)]
    public void A_hat_hides_the_hair(string text, float hairAlpha)
    {
        var holder = AvatarHolderUI.Create(new Element("Seat"), 150);
        var code = new AvatarCode();
        code.CashAvatarIDs(text, null);

        holder.ApplySpritesFromAvatarCode(code);

        Assert.Equal(hairAlpha, holder.mainAvatarParts[(int)AvatarPart.PartType.Hair].Color.A);
        Assert.Equal(1f, holder.mainAvatarParts[(int)AvatarPart.PartType.Body].Color.A);
        Assert.Equal(0f, holder.mainAvatarParts[(int)AvatarPart.PartType.Glasses].Color.A);
    }

    [Fact]
    public void Drawing_prefers_the_catalogue_and_hides_an_earlier_photo()
    {
        var manager = new Element("Avatars").AddComponent<AvatarManager>();
        var body = new Element("BodyPart").AddComponent<AvatarPart>();
        body.partType = AvatarPart.PartType.Body;
        body.ID = 3;
        body.partImg = body.Element.AddComponent<Engine.UI.Image>();
        body.partImg.Sprite = Engine.Graphics.Sprite.Create(new Engine.Graphics.PixelImage(40, 20));
        body.partXYPosition = new System.Numerics.Vector2(5, -7);
        // The catalogue holds a single part, body 3, so the body layer must come from it while the
        // other layers have to find their pictures elsewhere.
        manager.avatarParts = [body];
        var holder = AvatarHolderUI.Create(new Element("Header"), 150);
        // Puts a photo over the avatar first, so that there is something to hide when the parts
        // are drawn and the photo is taken away.
        holder.ApplyImage(Engine.Graphics.Sprite.Create(new Engine.Graphics.PixelImage(8, 8)));
        var code = new AvatarCode();
        code.CashAvatarIDs("3,2,1,1,1,0,0", null);

        holder.ApplySpritesFromAvatarCode(code);
        holder.ApplyImage(null);

        var layer = holder.mainAvatarParts[0];
        Assert.Same(body.partImg.Sprite, layer.Sprite);
        // The layer takes its size from the sprite's pixels, 40 by 20, and its position from the
        // catalogue part.
        Assert.Equal(new System.Numerics.Vector2(40, 20), layer.Rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(5, -7), layer.Rect.AnchoredPosition);
        Assert.False(holder.overlayImage!.Element.ActiveSelf);
        Assert.NotNull(holder.mainAvatarParts[1].Sprite);
    }

    [Fact]
    public void Every_part_id_of_every_layer_has_a_generated_picture_in_the_asset_store()
    {
        TexasHoldem.Art.LobbyArt.Register(_host.Assets);

        for (var layer = 0; layer < AvatarCode.PartCount; layer++)
        {
            var (min, max) = AvatarCode.RangeOf(layer);
            // Starts at 1 even where the range begins at 0, because id 0 means that the layer
            // shows nothing and has no picture to look for.
            for (var id = Math.Max(1, min); id <= max; id++)
            {
                var sprite = _host.Assets.Load<Engine.Graphics.Sprite>(TexasHoldem.Art.AvatarArt.PartName(layer, id));
                // The part name is passed as the message, so a failure tells which of the many
                // pictures is missing.
                Assert.True(sprite != null, TexasHoldem.Art.AvatarArt.PartName(layer, id));
            }
        }

        Assert.NotNull(_host.Assets.Load<Engine.Graphics.Sprite>("Icons/Chip"));
        Assert.NotNull(_host.Assets.Load<Engine.Graphics.Sprite>("Lobby/Table_Classic"));
    }
}
