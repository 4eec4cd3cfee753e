/*
 * Credits one finished hand to one player, reading the outcome from the hand by the seat's
 * position. Apply advances the challenges first, then changes the profile's statistics and level
 * while holding the server's state gate. A level up is only noted under that lock; the wallet
 * payment and the notification follow once it is released.
 */
using Api;
using StandInServer.World;
using M = global::Metagame;

namespace StandInServer.Tables;

/// <summary>
/// What a played hand does for a player's metagame: challenge counts (notification 3 when one completes), the
/// profile's statistics and level progress (notification 5 with its chips on a level up). Returns the chips paid.
/// </summary>
internal static class TableProgress
{
    public const int ProgressPerHand = 10;
    public const int ProgressPerWin = 30;

    public static long Apply(StandInGameServer server, DefaultWorld world, TableRunner table, HoldemHand hand, TableSeat seat)
    {
        // A seat missing from the winnings gets 0 and counts as not having won.
        var won = hand.Winnings.GetValueOrDefault(seat.Position);
        var folded = hand.FoldedIn(seat.Position);
        var mode = table.Config.Mode;
        var stats = new List<string> { ChallengeProgress.HandsPlayed };
        if (won > 0) stats.Add(ChallengeProgress.HandsWon);
        if (mode == TableMode.Rapid && folded is not null) stats.Add(ChallengeProgress.RapidFold);
        ChallengeProgress.Advance(server, world, seat.UserId, stats, mode, table.Config.BigBlind);
        M.NotificationLevelUp? levelUp = null;
        var player = world.Player(seat.UserId);
        lock (server.State.Gate)
        {
            var profile = player.Profile;
            var key = ProtoEnumName(mode);
            // Statistics are kept per table mode, and the entry is created on the first hand in
            // that mode.
            if (!profile.Stats.TryGetValue(key, out var s)) profile.Stats.Add(key, s = new M.ProfileStats { Mode = mode });
            s.HandsPlayed++;
            if (won > 0)
            {
                s.HandsWon++;
                s.BiggestPotWon = Math.Max(s.BiggestPotWon, (ulong)won);
            }
            if (folded is not null)
            {
                s.FoldAny++;
                // A fold in another phase, such as the river, raises only FoldAny, so the street
                // counts may add up to less.
                if (folded == HandPhase.Preflop) s.FoldPreflop++;
                else if (folded == HandPhase.Flop) s.FoldFlop++;
                else if (folded == HandPhase.Turn) s.FoldTurn++;
            }
            profile.LevelProgress += (ulong)(ProgressPerHand + (won > 0 ? ProgressPerWin : 0));
            // One hand gives at most one level; surplus progress carries over, and a target of 0
            // disables levelling.
            if (profile.LevelProgressTarget > 0 && profile.LevelProgress >= profile.LevelProgressTarget)
            {
                profile.LevelProgress -= profile.LevelProgressTarget;
                profile.Level++;
                // Grows by a quarter, rounded up to a whole hundred: 1000 gives 1250, then 1300.
                profile.LevelProgressTarget = (profile.LevelProgressTarget * 5 / 4 + 99) / 100 * 100;
                // Level is already raised here, so reaching level 5 pays 5,000 chips.
                levelUp = new M.NotificationLevelUp { Level = (long)profile.Level, Rewards = new M.Rewards { Rewards_ = { WorldCatalog.Chips(1_000 * (long)profile.Level) } } };
            }
        }
        if (levelUp is not null)
        {
            server.Accounts.AddToWallet(seat.UserId, "chips", levelUp.Rewards.Rewards_[0].Amount);
            server.Notifications.Send(seat.UserId, (int)M.NotificationCode.LevelUp, Protocol.ProtoJson.Write(levelUp), persistent: false);
        }
        return levelUp?.Rewards.Rewards_[0].Amount ?? 0;
    }

    private static string ProtoEnumName(TableMode mode) => Protocol.ProtoEnum.SchemaName(mode);
}
