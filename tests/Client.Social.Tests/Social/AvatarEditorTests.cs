using Engine;
using StandInServer.Recording;
using StandInServer.Rpc;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using PartType = TexasHoldem.UI.AvatarPart.PartType;

namespace Client.Tests.Social;

public class AvatarEditorTests
{
    /// <summary>
    /// The position of a type in the code is its enum value, which is why the cast works as the
    /// lookup index. The rig must be running first, since the editor builds the catalogue searched
    /// here.
    /// </summary>
    private static AvatarPart Part(PartType type, int id) => AvatarCustomizationScreen.FindPart((int)type, id)!;

    private static string Code => AvatarManager.Instance!.MyAvatarCode.GetAvatarCodeString();

    /// <summary>
    /// Reads the codes back from the raw payloads in the order they were recorded, so comparing the
    /// list also checks the order of sending.
    /// </summary>
    private static List<string> SentCodes(SocialRig rig) =>
        rig.Server.Record.Rpcs("3").Select(r => System.Text.Json.Nodes.JsonNode.Parse(r.Payload)!["avatarCode"]!.GetValue<string>()).ToList();

    /// <summary>
    /// The none choice takes 0 wherever it stands and uses up no number: in "A,none,B", A gets 1
    /// and B gets 2.
    /// </summary>
    [Theory]
    [InlineData("none,A,B", "0,1,2")]
    [InlineData("A,none,B", "1,0,2")]
    [InlineData("A,B,none", "1,2,0")]
    public void Parts_are_numbered_per_type_in_catalogue_order_with_the_none_choice_zero(string order, string ids)
    {
        using var host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        host.MakeCurrent();
        var parts = new List<AvatarPart>();
        foreach (var name in order.Split(','))
        {
            var hair = new Element(name).AddComponent<AvatarPart>();
            hair.partType = PartType.Hair;
            hair.isNon = name == "none";
            parts.Add(hair);
            // Glasses are mixed in between the hair parts to show that each type has its own
            // counter. None of them is marked isNon, not even the one named "gnone", so they run
            // 1, 2, 3.
            var glasses = new Element("g" + name).AddComponent<AvatarPart>();
            glasses.partType = PartType.Glasses;
            parts.Add(glasses);
        }

        AvatarCustomizationScreen.NumberParts(parts);

        Assert.Equal(ids, string.Join(",", parts.Where(p => p.partType == PartType.Hair).Select(p => p.ID)));
        Assert.Equal("1,2,3", string.Join(",", parts.Where(p => p.partType == PartType.Glasses).Select(p => p.ID)));
    }

    [Fact]
    public async Task The_editor_builds_the_catalogue_every_avatar_code_can_name_and_the_lobby_draws_from_it()
    {
        await using var rig = await SocialRig.StartAsync();
        var catalogue = AvatarManager.Instance!.avatarParts;

        for (var type = 0; type < TexasHoldem.Managers.AvatarCode.PartCount; type++)
        {
            var (min, max) = TexasHoldem.Managers.AvatarCode.RangeOf(type);
            // The cast relies on PartType and AvatarCode using the same index for a type.
            var ids = catalogue.Where(p => (int)p.partType == type).Select(p => p.ID).ToList();
            // Range takes a count, hence the plus one: 0 to 3 needs four ids. Comparing the sorted
            // list catches gaps, duplicates and ids outside the range.
            Assert.Equal(Enumerable.Range(min, max - min + 1), ids.Order());
        }

        var menu = rig.Screen<MainMenuScreen>(ScreenType.MainMenu);
        // Body 2 is the starting body, and the lobby must show the very sprite object the
        // catalogue holds, not an equal one.
        Assert.Same(Part(PartType.Body, 2).partImg!.Sprite, menu.maleAvatar!.mainAvatarParts[0].Sprite);
    }

    [Fact]
    public async Task A_hat_hides_the_hair_and_no_hat_shows_it_again_each_click_sending_the_new_code()
    {
        await using var rig = await SocialRig.StartAsync();
        var editor = rig.Screen<AvatarCustomizationScreen>(ScreenType.AvatarCustomizationScreen);
        var hair = editor.mainAvatarParts[(int)PartType.Hair];
        var glasses = editor.mainAvatarParts[(int)PartType.Glasses];
        var changes = 0;
        VoidEvent changed = () => changes++;
        global::Core.EventManager.PlayerChangedHisAvatar += changed;
        try
        {
            Part(PartType.Hat, 2).OnThisPartClicked();
            // Only the drawing changes: hair is fully transparent under the hat, while its id, the
            // second number, stays 2 in the code. That is how it can return when the hat goes.
            Assert.Equal((0f, "2,2,1,1,1,2,0"), (hair.Color.A, Code));
            Part(PartType.Glasses, 3).OnThisPartClicked();
            Assert.Equal(1f, glasses.Color.A);
            Part(PartType.Glasses, 0).OnThisPartClicked();
            Assert.Equal(0f, glasses.Color.A);
            Part(PartType.Hat, 0).OnThisPartClicked();
            Assert.Equal((1f, "2,2,1,1,1,0,0"), (hair.Color.A, Code));

            // Body 3: the new frame lit, the old one not.
            Part(PartType.Body, 3).OnThisPartClicked();
            Assert.Same(editor.selectedFrame_Big, Part(PartType.Body, 3).frameImage!.Sprite);
            Assert.Same(editor.unSelectedFrame_Big, Part(PartType.Body, 2).frameImage!.Sprite);

            rig.Client.RunUntil(() => rig.Server.Record.Rpcs("3").Count == 5, what: "five updates");
            // One code per click, the two glasses clicks included, each built on the result of the
            // click before.
            Assert.Equal(["2,2,1,1,1,2,0", "2,2,1,1,1,2,3", "2,2,1,1,1,2,0", "2,2,1,1,1,0,0", "3,2,1,1,1,0,0"], SentCodes(rig));
            Assert.Equal(5, changes);
        }
        finally
        {
            // The event is static, so a handler left on it would go on counting in later tests.
            global::Core.EventManager.PlayerChangedHisAvatar -= changed;
        }
    }

    [Fact]
    public async Task Quick_clicks_reach_the_server_in_click_order_so_it_keeps_the_last_code()
    {
        var calls = 0;
        await using var rig = await SocialRig.StartAsync(server => server.Rpc.RegisterHandler("3", async call =>
        {
            // The first answer is slow: a second call sent at once would overtake it.
            if (Interlocked.Increment(ref calls) == 1)
            {
                await Task.Delay(400);
            }

            var code = call.Parse<Api.UpdateAvatarCodeRequest>().AvatarCode;
            var player = server.World!.Player(call.UserId);
            lock (server.State.Gate)
            {
                player.Profile.AvatarCode = code;
            }

            return RpcReply.Ok("{}");
        }));

        Part(PartType.Body, 7).OnThisPartClicked();
        Part(PartType.Body, 9).OnThisPartClicked();
        rig.Client.RunUntil(() => rig.Server.Record.Rpcs("3").Count == 2 && calls == 2, what: "both updates");
        // The count rises before the code is stored, so two counted calls do not yet mean two
        // stored codes. This waits for the profile itself.
        rig.Client.RunUntil(() => rig.Server.World!.ProfileOf(rig.UserId).AvatarCode.StartsWith("9,", StringComparison.Ordinal), seconds: 5, what: "last code kept");

        Assert.Equal(["7,2,1,1,1,0,0", "9,2,1,1,1,0,0"], SentCodes(rig));
    }

    [Fact]
    public async Task Closing_sends_again_and_reconnects_only_after_a_change_since_opening()
    {
        await using var rig = await SocialRig.StartAsync();
        var editor = rig.Screen<AvatarCustomizationScreen>(ScreenType.AvatarCustomizationScreen);
        var ui = rig.Client.UI;
        // A local function, so each use counts the connections recorded at that moment.
        int Connects() => rig.Server.Record.OfType<SocketConnected>().Count;
        var connects = Connects();

        rig.Client.OnMain(() => ui.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false));
        rig.Client.RunFrames(40);
        editor.backButton!.Press();
        rig.Client.RunFrames(40);
        // A visit without a change sends nothing and starts no reconnect.
        Assert.Empty(rig.Server.Record.Rpcs("3"));
        Assert.Null(editor.ReconnectTask);
        Assert.False(editor.IsVisible);

        rig.Client.OnMain(() => ui.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false));
        rig.Client.RunFrames(40);
        Part(PartType.Eyes, 4).OnThisPartClicked();
        editor.backButton!.Press();
        rig.Await(editor.ReconnectTask!, "reconnect");
        rig.Client.RunUntil(() => rig.Server.Record.Rpcs("3").Count == 2 && Connects() == connects + 1, what: "second send and reconnect");
        // The click sends the code once and closing sends it again, so the same code is expected
        // twice.
        Assert.Equal(["2,2,1,1,4,0,0", "2,2,1,1,4,0,0"], SentCodes(rig));

        // Changed and changed back: two sends, none on close.
        rig.Client.OnMain(() => ui.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false));
        rig.Client.RunFrames(40);
        Part(PartType.Eyes, 2).OnThisPartClicked();
        Part(PartType.Eyes, 4).OnThisPartClicked();
        // Keeps the task of the previous close. A new reconnect would put another object in the
        // property, which the last assertion would notice.
        var reconnect = editor.ReconnectTask;
        editor.backButton!.Press();
        rig.Client.RunUntil(() => rig.Server.Record.Rpcs("3").Count == 4, what: "two more sends");
        // Gives a wrong extra send time to arrive; without these frames the count of four could
        // pass too early.
        rig.Client.RunFrames(30);
        Assert.Equal(4, rig.Server.Record.Rpcs("3").Count);
        Assert.Same(reconnect, editor.ReconnectTask);
    }

    [Fact]
    public async Task Closing_during_the_tutorial_completes_the_step_even_without_a_change()
    {
        await using var rig = await SocialRig.StartAsync();
        var editor = rig.Screen<AvatarCustomizationScreen>(ScreenType.AvatarCustomizationScreen);
        var completed = 0;
        FtueEvent step = _ => completed++;
        global::Core.EventManager.OnFtueStepCompleted += step;
        // A static hook that makes the editor believe the tutorial is running. It is set back to
        // null in the finally block so that other tests do not inherit it.
        AvatarCustomizationScreen.IsFtueInProgress = () => true;
        try
        {
            rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false));
            rig.Client.RunFrames(40);
            Assert.True(editor.tutorialBlocker.Enabled);

            editor.backButton!.Press();

            // No frames run between the press and this check, so the step must complete within the
            // press itself.
            Assert.Equal(1, completed);
            Assert.False(editor.tutorialBlocker.Enabled);
            Assert.Null(editor.ReconnectTask);
        }
        finally
        {
            AvatarCustomizationScreen.IsFtueInProgress = null;
            global::Core.EventManager.OnFtueStepCompleted -= step;
        }
    }

    [Fact]
    public async Task The_trophy_boards_own_card_shows_the_look_just_chosen()
    {
        await using var rig = await SocialRig.StartAsync();
        var board = rig.Screen<PlayersLeaderboardScreen>(ScreenType.PlayersLeaderboard);

        // The hat is chosen before the board is opened, so the board's own card has to use the
        // current code and not the one the player started with.
        Part(PartType.Hat, 3).OnThisPartClicked();
        rig.Client.OnMain(() => rig.Client.UI.ShowScreen(ScreenType.PlayersLeaderboard, false, false));
        rig.Await(board.RankingTask!, "ranking");

        Assert.Equal("2,2,1,1,1,3,0", board.myLeaderBoardPlayerCard.playerTrophy!.AvatarCode);
        // The hat's enum value also picks its image on the card, so the drawn sprite is checked as
        // well as the code.
        Assert.Same(Part(PartType.Hat, 3).partImg!.Sprite, board.myLeaderBoardPlayerCard.avatarHolderUI.mainAvatarParts[(int)PartType.Hat].Sprite);
    }
}
