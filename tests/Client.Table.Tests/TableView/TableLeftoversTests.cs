/*
 * Puts a table into some state, moves on to the next hand, table or screen, and checks that
 * nothing of the old state is still visible or running. Most tests use a TableRig, where animation
 * tasks are started without being awaited: time moves through Advance, and the test then looks at
 * whether the task has completed. Two tests compare drawing order and screen rectangles instead,
 * and the last one starts a whole client, because it needs the lobby's side menu and the tutorial
 * layer.
 */
using Client.Tests.Shell;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.TableView;

/// <summary>What one table, tutorial or screen leaves behind for the next: buttons, a chart, a torn-down facade.</summary>
public sealed class TableLeftoversTests
{
    [Fact]
    public void A_fast_fold_left_up_by_a_rapid_table_is_gone_when_a_classic_table_shows()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        rig.Game.ActiveTableMode = Api.TableMode.Rapid;
        rig.OnMain(() => screen.EnableFastFoldToggleButton(true));
        // Confirms that the button was really up; if it had never shown, the final check would
        // pass without the mode change doing anything. The parent is read because it is the
        // element switched on and off.
        Assert.True(screen.rapidFoldButton!.Element.Parent!.ActiveSelf);

        rig.OnMain(screen.HideScreen);
        rig.Game.ActiveTableMode = Api.TableMode.Classic;
        rig.OnMain(screen.ShowScreen);
        Assert.False(screen.rapidFoldButton.Element.Parent.ActiveSelf);
    }

    [Theory]
    [InlineData("next hand")]
    [InlineData("next table")]
    public void The_win_pill_of_a_paid_hand_is_gone_with_the_next_hand_or_table(string next)
    {
        using var rig = new TableRig();
        var seat = rig.Sit(4, 1000);
        var pill = rig.Anim._players[4].InfoHolderController!.Winner_BG!;
        var win = rig.OnMain(() => seat.PlayChipWinAnimation(null));
        // Two seconds let the win animation run to its end. The pill must still be up then, which
        // shows that it is the next hand or table that removes it and not the animation.
        rig.Advance(2.0);
        Assert.True(win.IsCompletedSuccessfully);
        Assert.True(pill.ActiveSelf);

        rig.OnMain(() =>
        {
            if (next == "next hand")
            {
                // Seat 4 is in the new hand with a stack of 1,500, so its pill has to go although
                // the player stays in play.
                rig.Screen.HandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100, HandPlayers = { new Api.HandPlayer { Position = 4, TableStack = 1500 } } });
            }
            else
            {
                rig.Screen.PrepareEverythingForNewMatch();
            }
        });
        rig.Advance(0.5);
        Assert.False(pill.ActiveSelf);
    }

    [Theory]
    [InlineData("next hand")]
    [InlineData("next table")]
    [InlineData("table left")]
    public void The_best_hand_flames_of_a_shown_hand_are_out_with_the_next_hand_or_table(string next)
    {
        using var rig = new TableRig();
        rig.Sit(0, 1000);
        // One flame on a pocket card and one on a community card, since the two are lit through
        // different calls and both have to be cleared.
        var fires = new[] { rig.Anim._players[0].PocketCardsController!._pocketCard2!, rig.Anim._communityCards[2]._fireFxController! };
        float Flame(TexasHoldem.UI.Anim.CardFireFxAnimController fire) => fire.Element.GetComponent<Engine.UI.CanvasGroup>()!.Alpha;
        rig.OnMain(() =>
        {
            rig.Anim.UpdateCardFireFX(0, TexasHoldem.UI.Anim.PocketCard.PocketCard2, TexasHoldem.UI.Anim.FireFXState.Enter, null);
            _ = rig.Anim.UpdateCommunityCardFx(2, TexasHoldem.UI.Anim.FireFXState.Enter, null);
        });
        rig.Advance(1.0);
        // Both flames must be fully lit first, or finding them dark later would prove nothing.
        Assert.All(fires, f => Assert.Equal(1f, Flame(f), 2));

        rig.OnMain(() =>
        {
            switch (next)
            {
                case "next hand":
                    rig.Screen.HandReceived(new Api.Hand { Id = 2, Phase = Api.HandPhase.Preflop, BigBlind = 100, HandPlayers = { new Api.HandPlayer { Position = 0, TableStack = 1000 } } });
                    break;
                case "next table":
                    rig.Screen.PrepareEverythingForNewMatch();
                    break;
                default:
                    // Reached by "table left"; any other unknown case name would land here too.
                    rig.Screen.PlayerHasLeftTheMatch();
                    break;
            }
        });
        // Leaves half a second for the flames to fade, so they needn't be out at once.
        rig.Advance(0.5);
        Assert.All(fires, f => Assert.Equal(0f, Flame(f), 2));
    }

    [Fact]
    public void Putting_out_a_flame_that_is_out_never_flares_it_up()
    {
        using var rig = new TableRig();
        rig.Sit(0, 1000);
        var fire = rig.Anim._players[0].PocketCardsController!._pocketCard1!;
        rig.Advance(0.2);
        // The flame was never lit, so the reset asks an idle animator to put it out.
        rig.OnMain(() => rig.Anim.ResetPlayer(0));
        // Alpha is checked at ten steps of 0.03 s, 0.3 s in all, because a brief flare could be
        // over again by the time of a single check at the end.
        for (var i = 0; i < 10; i++)
        {
            rig.Advance(0.03);
            Assert.Equal(0f, fire.Element.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, 2);
        }
    }

    [Fact]
    public void Snow_falls_under_the_pot_label_the_board_and_the_seats()
    {
        using var rig = new TableRig();
        var screen = rig.Screen;
        var snow = screen.snowParticleSystem!.Element;
        var table = snow.Parent!;
        // Climbs from an element to its ancestor directly under the snow's parent and returns that
        // one's sibling index. Indexes can be compared only among children of the same parent, so
        // an element outside the table throws instead of giving a meaningless number.
        int Place(Engine.Element e)
        {
            while (e.Parent != table)
            {
                e = e.Parent ?? throw new InvalidOperationException(e.Name + " is not on the table");
            }

            return e.SiblingIndex;
        }

        foreach (var above in new[] { screen.tablePotText!.Element, screen.communityCards[0].Element, rig.Seats[0].Element })
        {
            // A later sibling is drawn over an earlier one, so a greater index means above the
            // snow.
            Assert.True(Place(above) > snow.SiblingIndex, above.Name + " under the snow");
        }
    }

    [Fact]
    public void The_table_hints_box_hides_no_seat_and_stays_in_the_window()
    {
        using var rig = new TableRig();
        for (var i = 0; i < GameScreen.SeatCount; i++)
        {
            rig.Sit(i, 5000);
        }

        // The hint frame is scaled by its factor about the window's centre (positions from the centre, y up).
        var box = TexasHoldem.UI.Ftue.Hint.InGameHints.ClearOfSeats;
        var scale = TexasHoldem.UI.Ftue.Hint.HintController.FrameScale;
        var (w, h) = (box.Width * scale, box.Height * scale);
        // Turns a centre-based box into a rectangle given by its lower left corner, in a 1920x1080
        // window whose centre is (960, 540). For example, with a scale of 1.5, an X of 100 and a
        // width of 300, the left edge would be 960 + 150 - 225 = 885.
        var onScreen = new Engine.Rect(960 + (box.X * scale) - (w / 2), 540 + (box.Y * scale) - (h / 2), w, h);
        Assert.True(onScreen.XMin >= 0 && onScreen.YMin >= 0 && onScreen.XMax <= 1920 && onScreen.YMax <= 1080, "outside the window: " + onScreen);
        foreach (var seat in rig.Seats)
        {
            foreach (var part in new[] { seat.avatarBackgroundImage!.Element, seat.stackText!.Element.Parent!, seat.pocketCard1!.Element, seat.pocketCard2!.Element })
            {
                Assert.False(onScreen.Overlaps(part.Rect.WorldRect), "seat " + seat.uiTablePosition + " " + part.Name + " under the hint");
            }
        }
    }

    [Fact]
    public void Views_still_running_when_the_table_is_torn_down_do_nothing()
    {
        using var rig = new TableRig();
        var seat = rig.Sit(3, 1000);
        // Only the animation facade is destroyed; the screen and its seats stay alive and can
        // still be called. A frame is run before Current is expected to be null.
        rig.OnMain(() => Engine.Element.Destroy(rig.Anim.Element));
        rig.Host.Step();
        Assert.Null(AnimationManager.Current);
        // Three views that animate through the facade are started after it has gone. Their tasks
        // must complete, as one left waiting would hold up its caller, and nothing may reach the
        // crash log.
        var card = rig.OnMain(() => rig.Screen.communityCards[0].ShowCard(null));
        var deal = rig.OnMain(() => seat.DealCardA(null));
        var pot = rig.OnMain(() => rig.Screen.tablePotUI.FlipChip());
        rig.Advance(0.5);
        Assert.True(card.IsCompletedSuccessfully && deal.IsCompletedSuccessfully && pot.IsCompletedSuccessfully);
        Assert.Empty(rig.Crash.Lines);
    }

    [Fact]
    public async Task The_closed_hand_ranks_chart_is_off_and_the_tutorial_s_hand_ranks_button_clears_the_side_buttons()
    {
        await using var client = await ClientHarness.StartAsync();
        // Being in the lobby doesn't imply that the side menu exists yet, so both are waited for
        // before the menu is used.
        client.RunUntil(() => client.InLobby && Engine.Component.FindFirst<EconomySceneLifetime>()?.gameplayMenu != null, what: "side menu");
        var menu = Engine.Component.FindFirst<EconomySceneLifetime>()!.gameplayMenu!;

        // Closed, nothing of the chart is drawn (its title's glyphs made a short line at the window's centre).
        Assert.False(menu.handRankHolder.Element.ActiveSelf);
        menu.ShowHandRank();
        Assert.True(menu.handRankHolder.Element.ActiveSelf);
        menu.HideHandRank();
        // Closing may take some frames, so the holder is waited for instead of being checked at
        // once.
        client.RunUntil(() => !menu.handRankHolder.Element.ActiveSelf, what: "chart off after closing");

        // The tutorial's layer as the tutorial makes it over the table.
        var tutorial = Engine.Component.FindFirst<FtueFlowController>() ?? client.OnMain(() => FtueFlowScreen.Create().Screen.FlowController);
        client.RunFrames(2);
        var handRanks = tutorial.Btn_HandRank.Element.Rect.WorldRect;
        foreach (var side in new[] { menu.menuButton, menu.challengesButton, menu.handRankButton })
        {
            Assert.False(handRanks.Overlaps(side!.Element.Rect.WorldRect), side.Element.Name + " under the tutorial's Hand Ranks button");
        }
    }
}
