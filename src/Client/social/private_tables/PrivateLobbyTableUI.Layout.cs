using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The tile: its face (art, title, Create and View, the how-to button) and, right of it, one clipped slot in which
// the creation panel or the list panel slides in.
public partial class PrivateLobbyTableUI
{
    private const float PanelGap = 20f;

    /// <summary>The width the create and view panels are laid out on.</summary>
    public const float PanelDesignWidth = 1400f;

    /// <summary>A tile template under an inactive <paramref name="parent"/> (the lobby instantiates it into the strip).</summary>
    public static PrivateLobbyTableUI CreateTemplate(Element parent)
    {
        var height = MainMenuScreen.TileHeight;
        var root = UiKit.Box("Tile_PrivateClassic", parent, new Vector2(ClosedWidth, height));
        root.AddComponent<RectMask2D>();
        var layout = root.AddComponent<LayoutElement>();
        layout.MinWidth = ClosedWidth;
        layout.PreferredWidth = ClosedWidth;
        var tile = root.AddComponent<PrivateLobbyTableUI>();
        tile.tableMode = Api.TableMode.PrivateClassic;
        tile._layoutMaxSize = OpenWidth;
        tile._layoutMinSize = ClosedWidth;

        var slotSize = new Vector2(OpenWidth - ClosedWidth - PanelGap - 20, height - 40);
        var slot = UiKit.Box("PanelSlot", root, new Vector2(0, 0.5f), Vector2.Zero, slotSize);
        slot.Rect.Pivot = new Vector2(0, 0.5f);
        slot.Rect.AnchoredPosition = new Vector2(ClosedWidth + PanelGap, 0);
        slot.AddComponent<RectMask2D>();
        var create = Holder("CreateHolder", slot, slotSize);
        tile.createHolder = create.Rect;
        tile.createUI = PrivateTableCreateUI.Create(create);
        var view = Holder("ViewHolder", slot, slotSize);
        tile.viewHolder = view.Rect;
        tile.viewUI = PrivateTableViewUI.Create(view);

        var face = UiKit.Box("Face", root, new Vector2(0, 0.5f), new Vector2(ClosedWidth / 2, 0), new Vector2(ClosedWidth, height));
        UiKit.Image(face, LobbyArt.Get(LobbyArt.TileFrameName), Color.White, sliced: true, raycast: true);
        var art = UiKit.Box("Art", face, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(640, 328));
        UiKit.Image(art, LobbyArt.Table(Api.TableMode.PrivateClassic), Color.White);
        UiKit.Label("Title", face, "PRIVATE", 64, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(640, 80), new Vector2(0, 250), bold: true);
        UiKit.Label("Tagline", face, "Club tables", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(640, 50), new Vector2(0, -165));
        tile.createButton = UiKit.Button("Create", face, "CREATE", new Vector2(250, 80), ButtonStyle.Primary, new Vector2(-135, 64), new Vector2(0.5f, 0));
        tile.viewButton = UiKit.Button("View", face, "VIEW", new Vector2(250, 80), ButtonStyle.Secondary, new Vector2(135, 64), new Vector2(0.5f, 0));
        tile.howButton = UiKit.Button("How", face, "?", new Vector2(70, 70), ButtonStyle.Quiet, new Vector2(60, -60), new Vector2(0, 1));
        var close = UiKit.CloseButton("Close", root, new Vector2(0, 1), new Vector2(ClosedWidth - 60, -56), 76);
        close.Element.SetActive(false);
        tile.closeButton = close;
        return tile;
    }

    /// <summary>
    /// A panel laid out on <see cref="PanelDesignWidth"/> and scaled down to the slot's width, filling its height:
    /// the forms and rows keep their proportions inside the canvas.
    /// </summary>
    private static Element Holder(string name, Element slot, Vector2 slotSize)
    {
        var scale = slotSize.X / PanelDesignWidth;
        var holder = UiKit.Box(name, slot, new Vector2(0.5f, 0.5f), new Vector2(PanelHiddenX, 0), new Vector2(PanelDesignWidth, slotSize.Y / scale));
        holder.Rect.LocalScale = new Vector3(scale, scale, 1);
        return holder;
    }
}
