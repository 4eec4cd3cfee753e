using Client.Tests.Economy.FreeChips;
using Client.Tests.Shell;
using Core;
using Orbis.Notification;
using TexasHoldem.UI;

namespace Client.Tests.Economy;

/// <summary>
/// The daily challenges' reminder follows the set: every hand at a table fetches the sets again, and the same
/// reminder still to come is not posted again; a set that ends at another time, or one finished and then open again,
/// posts it anew.
/// </summary>
public class ChallengeReminderTests
{
    [Fact]
    public async Task The_reminder_is_posted_again_only_when_its_time_changes_or_after_it_was_cancelled()
    {
        var notifications = new RecordingNotifications();
        await using var client = await ClientHarness.StartAsync(configure: coordinator => coordinator.notificationModule = notifications);
        client.RunUntil(() => client.InLobby && ((ChallengesScreen)client.UI.GetScreenByType(ScreenType.Challenges)!).challengeItems.Count > 0,
            what: "challenge rows");
        var server = client.Server!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        var metagame = client.Coordinator.metagameModule;

        // Ten hours left by the server's clock, whatever the time of day: the reminder is three hours before the end.
        var end = Daily(set => set.EndTimeSec = server.State.NowSeconds + 10 * 3600);
        Fetch();
        var posted = Reminders();
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(end - 3 * 3600).LocalDateTime, posted[^1].FireTime);

        Fetch();
        Fetch();
        Assert.Equal(posted.Count, Reminders().Count);

        var later = Daily(set => set.EndTimeSec += 3600);
        Fetch();
        Assert.Equal(posted.Count + 1, Reminders().Count);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(later - 3 * 3600).LocalDateTime, Reminders()[^1].FireTime);

        // Finished: cancelled; open again (a new challenge in its place): posted again, for the same time.
        var counts = new Dictionary<string, long>();
        Daily(set =>
        {
            foreach (var (key, c) in set.Challenges)
            {
                counts[key] = c.Count;
                c.Count = c.ClaimCount;
            }
        });
        Fetch();
        Assert.EndsWith("cancel:" + (int)posted[^1].Id, notifications.Calls[^1], StringComparison.Ordinal);
        Daily(set =>
        {
            foreach (var (key, c) in set.Challenges)
            {
                c.Count = counts[key];
            }
        });
        Fetch();
        Assert.Equal(posted.Count + 2, Reminders().Count);

        List<CustomNotification> Reminders() =>
            notifications.Posted.Where(n => n.Id is LocalNotificationId.Challange_Reminder or LocalNotificationId.FTUE_Challange_Reminder).ToList();

        long Daily(Action<Metagame.ChallengeSet> change)
        {
            lock (server.State.Gate)
            {
                var set = server.World!.Player(me).Challenges.ChallengeSets_.Values.First(s => s.Title.Contains("daily", StringComparison.Ordinal));
                change(set);
                return set.EndTimeSec;
            }
        }

        void Fetch()
        {
            var call = client.OnMain(metagame.GetChallenges);
            client.RunUntil(() => call.IsCompleted, what: "the challenges fetched");
            Assert.True(call.Result);
        }
    }
}
