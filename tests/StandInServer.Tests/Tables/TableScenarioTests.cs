/*
 * Plays scripted hands on the server's table through a signed-in client and checks the messages
 * that come back, the wallet, the seat and the log. One test pauses the table, scripts the bot and
 * the cards, and then drives the hand with explicit steps, so its result is known beforehand. The
 * other leaves the table running and sends bad decisions before a good one. State inside the
 * server is reached through the state gate or the tables' Do, while the client side is read in
 * order from the player's queue of messages.
 */
using Api;
using Protocol;
using StandInServer.Tables;
using M = global::Metagame;

namespace StandInServer.Tests.Tables;

public sealed class TableScenarioTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_stacked_hand_lost_all_in_busts_the_player_or_buys_him_in_again_and_moves_his_challenges_and_level(bool rebuy)
    {
        var (h, tables) = await TableHarness.StartAsync(bots: 1);
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        var matchId = await me.FindTableAsync(TableHarness.Classic());
        var table = tables.TableOf(matchId)!;
        var player = h.Server.World!.Player(me.UserId);
        string setId, challengeId;
        // Level progress is left 5 short of its target and the hands-played challenge one short of
        // its claim count, so a single finished hand completes both. The ids are copied out here
        // for comparison with the notification later.
        lock (h.Server.State.Gate)
        {
            player.Profile.LevelProgress = player.Profile.LevelProgressTarget - 5;
            var set = player.Challenges.ChallengeSets_.Values.First(s => s.Challenges.ContainsKey("hands-played"));
            var challenge = set.Challenges["hands-played"];
            challenge.Count = challenge.ClaimCount - 1;
            (setId, challengeId) = (set.Id, challenge.Id);
        }
        var bot = Assert.Single(table.Seats);
        tables.Do(() =>
        {
            // Pausing comes before the join, so that no hand starts until the test calls Step and
            // the script and deck are in place for the first one.
            table.Pause();
            table.SetBot(bot.Position, new BotBehaviour(BotPlay.AllIn));
            // The bot's aces meet the ace on the board for three of a kind, while 7c 2d makes no
            // more than ace high, so the player is sure to lose.
            table.StackNextHand(new StackedDeck(new Dictionary<uint, string[]> { [bot.Position] = ["As", "Ad"], [bot.Position + 1] = ["7c", "2d"] },
                ["Ah", "Kd", "9s", "4c", "3h"]));
        });
        await me.JoinAsync(matchId, rebuy: rebuy);
        await me.NextOf<Players>(OpCode.Sat);
        // The deck is keyed by position, so the player must sit right after the bot to get the
        // losing cards.
        Assert.Equal(bot.Position + 1, me.Seat);

        tables.Do(table.Step);
        var hand = await me.NextOf<Hand>(OpCode.Hand);
        var pocket = (PocketCards)(await me.Next()).Message;
        // The first step dealt the hand; this one lets the bot go all in, which leaves the player
        // a choice of fold or all-in.
        tables.Do(table.Step);
        var turn = await me.MyTurnAsync();
        Assert.Equal([HandPlayerAction.Fold, HandPlayerAction.Allin], turn.Actions);
        await me.SendAsync(OpCode.Allin);
        var end = await TableLifeTests.NextActionOf(me, me.Seat!.Value);
        var after = await me.Next();

        Assert.Equal(["7c", "2d"], pocket.Cards);
        Assert.Equal(bot.Position, hand.Dealer);
        Assert.Equal(HandPhase.Complete, end.Action.Progression.Phase);
        Assert.Equal(["Ah", "Kd", "9s", "4c", "3h"], end.Action.Progression.Cards);
        Assert.Equal([(int)bot.Position], end.Action.Progression.Pots[0].WinnerPositions);
        Assert.Equal(HandRank.ThreeOfAKind, end.Action.Progression.PocketCards[bot.Position].BestHandRank);
        Assert.Equal(rebuy ? (long)OpCode.Rebought : (long)OpCode.BustedOut, after.OpCode);
        var busted = Assert.Single(((Players)after.Message).Players_);
        Assert.Equal((me.UserId, rebuy ? 4_000L : 0L), (busted.UserId, busted.TableStack));
        // The level reward is paid into the same wallet. At level 4 it is 4,000, so the wallet
        // ends at 20,000 after a bust and at 16,000 after a second buy-in.
        var level = 1_000L * (long)(player.Profile.Level);
        Assert.Equal(20_000 - 4_000 - (rebuy ? 4_000 : 0) + level, h.Server.Accounts.Get(me.UserId).WalletValue("chips"));

        // Notifications are collected apart from the table messages, so both must have arrived
        // before the array is taken.
        await TablePlayTests.WaitUntil(() => me.Notifications.Count == 2);
        var notes = me.Notifications.ToArray();
        Assert.Equal([(int)M.NotificationCode.ChallengeCompleted, (int)M.NotificationCode.LevelUp], notes.Select(n => n.Code));
        Assert.Equal(new M.NotificationChallengeComplete { ChallengeSetId = setId, ChallengeId = challengeId },
            ProtoJson.Read<M.NotificationChallengeComplete>(notes[0].Content));
        var up = ProtoJson.Read<M.NotificationLevelUp>(notes[1].Content);
        Assert.Equal((4L, level), (up.Level, up.Rewards.Rewards_[0].Amount));
        Assert.Equal(rebuy, tables.Do(() => table.SeatOf(me.UserId) is not null));
        Assert.Equal(!rebuy, tables.Do(() => table.IsWatching(me.UserId)));
    }

    [Fact]
    public async Task The_log_holds_every_message_sent_and_every_decision_received_per_player_and_refused_ones_harm_nothing()
    {
        var (h, tables) = await TableHarness.StartAsync(bots: 2);
        await using var _ = h;
        var me = await TablePlayer.SignInAsync(h, "me");
        await me.JoinAsync(await me.FindTableAsync(TableHarness.Classic()));
        var turn = await me.MyTurnAsync();

        // One chip under the minimum, then a body that cannot be parsed. Neither may use up the
        // turn, or the fold that follows would not be accepted.
        await me.SendAsync(OpCode.Raised, new Api.Raise { Amount = turn.Inputs.MinRaiseAmount - 1 });
        await me.Socket.SendMatchStateAsync(me.Match!.Id, (long)OpCode.Raised, "not json");
        await me.SendAsync(OpCode.Fold);
        var fold = await TableLifeTests.NextActionOf(me, me.Seat!.Value);

        Assert.Equal(OpCode.Fold, fold.Code);
        var log = tables.Log.For(me.UserId);
        // Refused decisions are logged too, hence two raises ahead of the fold.
        Assert.Equal([OpCode.Raised, OpCode.Raised, OpCode.Fold], log.Where(e => !e.Sent).Select(e => e.Code));
        var sent = log.Where(e => e.Sent).Select(e => e.Code).ToList();
        Assert.Equal([OpCode.Table, OpCode.Sat, OpCode.Sat, OpCode.Hand, OpCode.PocketCards], sent.Take(5));
        // The server can have logged messages the client has not read yet, so the comparison stops
        // at the number received.
        Assert.Equal(me.Received.Select(r => (OpCode)r.OpCode), sent.Take(me.Received.Count));
    }
}
