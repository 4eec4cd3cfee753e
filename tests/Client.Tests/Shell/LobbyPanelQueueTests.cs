/*
 * Checks that the panels opening by themselves in the lobby go through UIManager's LobbyPanels
 * queue one at a time. One test covers the first lobby load, with the sign-in reminder and a login
 * offer; the other covers a return from the settings with three panels due. Both describe each
 * panel by a name and a visibility check, and RunOneAtATime steps frames while asserting that no
 * two are open together. After a panel opens, the tests run more frames to see that it stays, then
 * close it and wait for the next.
 */
using Client.Tests.Services;
using Core;
using Engine;
using Orbis.Services;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Hint;

namespace Client.Tests.Shell;

/// <summary>The panels that open by themselves at a lobby load come one at a time, each after the one before closed.</summary>
public sealed class LobbyPanelQueueTests
{
    // The stand-in's seasonal offer asks for the login pop-up.
    private static void WithLoginOffer(StandInServer.StandInGameServer server)
    {
        var done = false;
        // Takes over the profile call, so it must also build the normal reply at its end.
        server.Rpc.RegisterHandler(StandInServer.World.DefaultWorld.ProfileRpc, call =>
        {
            var player = server.World!.Player(call.UserId);
            lock (server.State.Gate)
            {
                // Only the first profile request sets the offers; later ones return the player's
                // state as it then is. The flag is read and set under the server's lock, so two
                // requests at once cannot both do it.
                if (!done)
                {
                    done = true;
                    player.Profile.AvailableOffers.Clear();
                    player.Profile.AvailableOffers.Add(StandInServer.World.WorldCatalog.Offers(server.State.NowSeconds, loginPopUp: true));
                }
            }

            return ValueTask.FromResult(StandInServer.Rpc.RpcReply.Ok(server.World.ProfileOf(call.UserId)));
        });
    }

    // Steps frames until the condition holds, checking at every frame that at most one of the panels shows.
    private static void RunOneAtATime(ClientHarness client, Dictionary<string, Func<bool>> panels, Func<bool> until, string what)
    {
        client.RunUntil(() =>
        {
            // Evaluated again at each check of the wait, so an overlap that lasts a single frame
            // is caught too, and the failure names the panels.
            var open = panels.Where(p => p.Value()).Select(p => p.Key).ToList();
            Assert.True(open.Count <= 1, "open together: " + string.Join(", ", open));
            return until();
        }, seconds: 30, what: what);
    }

    [Fact]
    public async Task At_a_first_lobby_the_login_offer_waits_until_the_keep_your_chips_safe_reminder_has_closed()
    {
        // The scripted provider makes Facebook sign-in available; without support for it the
        // reminder would stay silent and only the offer would come.
        await using var client = await ClientHarness.StartAsync(prepare: WithLoginOffer,
            configure: c => c.facebookService.SignInProvider = new ScriptedSignInProvider());
        // Looked up anew at each call, because the component does not exist until the lobby is
        // built; until then the result is null and counts as not shown.
        SocialLoginReminder? Reminder() => Component.FindAll<SocialLoginReminder>().FirstOrDefault();
        var panels = new Dictionary<string, Func<bool>>
        {
            ["reminder"] = () => Reminder() is { IsShown: true },
            ["offer"] = () => UIManager.Instance?.GetScreenByType(ScreenType.PromotionalPopUp) is { IsVisible: true },
        };
        RunOneAtATime(client, panels, () => client.InLobby && panels.Values.Any(p => p()), "the first panel");
        // Either panel may come first, so the test reads which one did and expects the other after
        // it.
        var first = panels.Single(p => p.Value()).Key;
        Assert.Equal(first == "reminder" ? nameof(SocialLoginReminder) : "OfferPopUp", client.UI.LobbyPanels.Front);
        Assert.Single(client.UI.LobbyPanels.Waiting);
        client.RunFrames(30);
        // Thirty more frames with the first panel open must neither close it nor let the waiting
        // one in.
        Assert.True(panels[first]());
        Assert.Single(panels.Values, p => p());

        client.OnMain(() =>
        {
            if (first == "reminder")
            {
                Reminder()!.closeButton.Press();
            }
            else
            {
                client.UI.HideTopScreen();
            }
        });
        var second = panels.Keys.Single(k => k != first);
        RunOneAtATime(client, panels, () => panels[second](), "the second panel after the first closed");
        Assert.Empty(client.UI.LobbyPanels.Waiting);
    }

    [Fact]
    public async Task Back_in_the_lobby_the_club_reminder_the_hints_question_and_the_rate_app_pop_up_open_one_after_another()
    {
        await using var client = await ClientHarness.StartAsync();
        var loads = new List<bool>();
        // Collects the flag of each lobby load; at the end it must read true for the first and
        // false for the return.
        BoolEvent1 onLoad = loads.Add;
        EventManager.OnLobbyLoaded += onLoad;
        try
        {
        var menu = client.WaitForLobby();
        var reminder = Component.FindAll<SocialLoginReminder>().Single();
        var club = Component.FindAll<JoinClubReminder>().Single();
        var rate = Component.FindAll<RateAppManager>().Single();
        var hints = Component.FindFirst<HintController>()!;
        var guide = Component.FindFirst<FtueManager>()!.PokerGuide;
        // Leaves the lobby only once nothing waits or moves, so that no panel of the first load
        // mixes with the three queued later.
        client.RunUntil(() => loads.Count == 1 && !client.UI.isAnyUIAnimationInProgress && client.UI.LobbyPanels.Waiting.Count == 0, what: "first lobby at rest");
        if (reminder.IsShown)
        {
            client.OnMain(() => reminder.closeButton.Press());
            client.RunUntil(() => !reminder.IsShown, what: "first reminder closed");
        }

        // Away from the lobby: a hint box closes (the question waits for the lobby) and the rate-app trigger arrives.
        client.OnMain(() => client.UI.ShowScreen(ScreenType.Settings, true, false));
        client.RunUntil(() => client.UI.currentScreen == ScreenType.Settings && !client.UI.isAnyUIAnimationInProgress, what: "settings");
        client.OnMain(() =>
        {
            EventManager.HideHintBox();
            rate.OnRateAppTriggered(new Metagame.NotificationRateApp { Token = "rate-token" });
        });
        // Confirms that the question was put off until the lobby, not dropped, before the test
        // goes back.
        client.RunUntil(() => hints.WaitForLobby, what: "hints question waiting for the lobby");

        // The keys must equal the names the queue reports through Opened, since those names are
        // used below to look up both the panel and the way to close it.
        var panels = new Dictionary<string, Func<bool>>
        {
            [nameof(JoinClubReminder)] = () => club.popupHolder.Element.ActiveSelf,
            ["HintsQuestion"] = () => guide.IsShown,
            [nameof(RateAppManager)] = () => rate.popup_GetYourChips.Element.ActiveSelf || rate.popup_EnjoyPlaying.Element.ActiveSelf || rate.feedbackHolder.Element.ActiveSelf,
        };
        var opened = new List<string>();
        // Subscribed before the return to the lobby, or the first opening would be missed.
        client.UI.LobbyPanels.Opened += opened.Add;
        client.OnMain(() => client.UI.ShowScreen(ScreenType.MainMenu, true, false));
        RunOneAtATime(client, panels, () => opened.Count == 1 && !client.UI.isAnyUIAnimationInProgress, "the first panel");
        // One open and two waiting account for all three panels; on failure the message lists both
        // groups.
        Assert.True(2 == client.UI.LobbyPanels.Waiting.Count, string.Join(",", opened) + " | " + string.Join(",", client.UI.LobbyPanels.Waiting));

        // Each is closed the way the player closes it; the next opens only then.
        var closers = new Dictionary<string, Action>
        {
            [nameof(JoinClubReminder)] = () => client.OnMain(club.OnCloseButtonClicked),
            ["HintsQuestion"] = () => client.OnMain(hints.OnNoButtonClicked),
            [nameof(RateAppManager)] = () =>
            {
                // "No" leads to the feedback form, whose close ends the rate-app pop-up.
                client.OnMain(rate.OnNoButtonClicked);
                // The form has to be up and its animation over before its close button is pressed.
                client.RunUntil(() => rate.feedbackHolder.Element.ActiveSelf && !client.UI.isAnyUIAnimationInProgress, what: "feedback form");
                client.OnMain(() => rate.closeButton.Press());
            },
        };
        for (var i = 0; i < 3; i++)
        {
            var front = opened[i];
            Assert.True(panels[front](), front + " shows");
            client.RunFrames(20);
            Assert.True(panels[front](), front + " stays until closed");
            closers[front]();
            // After closing panel i the next must open: with i = 0 the wait ends when two names
            // are in the list and the second one shows. Nothing follows the third.
            if (i < 2)
            {
                RunOneAtATime(client, panels, () => opened.Count == i + 2 && panels[opened[i + 1]](), "panel " + (i + 2));
            }
        }

        // Both sides are sorted, so the order of the three is left open; each must have opened
        // exactly once.
        Assert.Equal(panels.Keys.Order(), opened.Order());
        Assert.Equal([true, false], loads);
        _ = menu;
        }
        finally
        {
            EventManager.OnLobbyLoaded -= onLoad;
        }
    }
}
