/*
 * Drags the lobby's strip of tiles with simulated touches and checks where it comes to rest and
 * how strongly its edges fade. The constructor shows the lobby and lets it settle, so each test
 * starts from the centred first view. FirstLeft and LastRight measure the end tiles against the
 * viewport, and Drag waits out the glide before a test reads them.
 */
using System.Numerics;
using Client.Tests.Shell;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.UI;

namespace Client.Tests.Lobby;

/// <summary>Where the lobby's strip of tiles rests, and how its edges show the tiles they cut.</summary>
public sealed class LobbyStripTests : IDisposable
{
    /// <summary>
    /// The margin expected between an end tile and the viewport's edge when the strip rests at that
    /// end.
    /// </summary>
    private const float Gap = 40f;

    private readonly ScreenFixture<MainMenuScreen> _f = new(canvas => MainMenuScreen.Create(canvas, new FakeLinks()));

    public LobbyStripTests()
    {
        _f.InMain(() => _f.Navigation.ShowScreen(ScreenType.MainMenu, false, false));
        _f.Settle();
    }

    public void Dispose() => _f.Dispose();

    private MainMenuScreen Menu => _f.Screen;

    private RectTransform View => Menu.lobbyScrollRect.Viewport!;

    /// <summary>
    /// Positive when the first tile starts inside the viewport, negative when the left edge cuts it
    /// or it is out of view. LastRight measures the last tile the same way from the right.
    /// </summary>
    private float FirstLeft => MainMenuScreen.LeftIn(Menu.lobbyTables[0].Rect, View) - View.Rect.XMin;

    private float LastRight => View.Rect.XMax - MainMenuScreen.RightIn(Menu.lobbyTables[^1].Rect, View);

    private StripEdgeFade Fade => Menu.lobbyScrollRect.Element.GetComponentsInChildren<StripEdgeFade>()[0];

    /// <summary>
    /// Each event gets its own frame so that the scroll sees a moving finger: 1700 to 200 passes
    /// through 1325, 950 and 575. The three seconds at the end let the glide die out.
    /// </summary>
    private void Drag(float fromX, float toX)
    {
        var input = _f.Host.Input;
        input.Enqueue(InputEvent.Down(new Vector2(fromX, 540)));
        _f.Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            input.Enqueue(InputEvent.Move(new Vector2(fromX + (toX - fromX) * i / 4, 540)));
            _f.Host.Step();
        }

        input.Enqueue(InputEvent.Up(new Vector2(toX, 540)));
        _f.Host.Step();
        _f.Host.Advance(TimeSpan.FromSeconds(3));
    }

    [Fact]
    public void A_drag_to_the_left_stops_with_the_last_tile_in_view_and_one_to_the_right_with_the_first()
    {
        Drag(1700, 200);
        Assert.Equal(Gap, LastRight, 1);
        Assert.True(FirstLeft < 0, "the strip did not move");

        Drag(200, 1700);
        Assert.Equal(Gap, FirstLeft, 1);
    }

    [Fact]
    public void A_short_drag_within_the_tiles_stays_where_it_was_let_go_and_the_lobby_still_centres_the_middle()
    {
        Drag(1000, 900);
        var x = Menu.lobbyTablesParent.AnchoredPosition.X;
        _f.Host.Advance(TimeSpan.FromSeconds(1));
        // Only the drag's own glide may still creep; nothing pulls the strip back.
        Assert.InRange(Menu.lobbyTablesParent.AnchoredPosition.X - x, -2f, 2f);
        // Both margins below the gap mean the strip rests between its two ends, so the end stops
        // had no part in where it stayed.
        Assert.True(FirstLeft < Gap && LastRight < Gap);

        Menu.OnSetLobbyScrollRectNewSize(0.2f, false);
        _f.Settle();
        Assert.Equal(0.5f, Menu.lobbyScrollRect.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_edges_fade_the_tiles_they_cut_at_the_first_view_and_no_whole_tile()
    {
        // At the first view the middle tile is centred and both side tiles are cut through their titles.
        Assert.Equal(0.5f, Menu.lobbyScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal((1f, 1f), Fade.Strength());

        Drag(1700, 200);
        // At the end of the strip no tile is cut by either edge, so both fades drop to zero.
        Assert.Equal((0f, 0f), Fade.Strength());
    }
}
