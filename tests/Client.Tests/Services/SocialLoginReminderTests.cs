/*
 * Checks when the Facebook sign-in reminder shows and when showing it leaves a record in the
 * preferences. The timing rules are tested as a plain function: a table of ages and levels goes
 * through ShouldShow against a fixed clock. The other tests use the nested Rig, which builds the
 * component on a headless host, replaces its sources with delegates and then calls OnLobbyLoaded
 * as the lobby would. The Rig swaps the static CrashLogModule.Current, so each test has to dispose
 * it to put the earlier module back.
 */
using Engine;
using Orbis.CrashLog;
using Orbis.Services;
using Orbis.User;

namespace Client.Tests.Services;

public class SocialLoginReminderTests
{
    /// <summary>
    /// The rig also hands this fixed time to the reminder as UtcNow, so ages and the written
    /// timestamp come out the same on whatever day the tests run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 18, 0, 0, TimeSpan.Zero);

    private static long DaysAgo(double days) => Now.AddDays(-days).ToUnixTimeSeconds();

    /// <summary>
    /// Rows come in pairs around a limit. Seven days after the tutorial a reminder 20 hours old
    /// still silences the next and one 25 hours old does not; at twelve days a record made at level
    /// 10 silences level 14 but not level 15.
    /// </summary>
    public static TheoryData<double, double?, int, int, bool, bool> Rules => new()
    {
        // days since the tutorial, last reminder (days ago) or none, its level, level now, shows, record written
        { 2, null, 0, 3, true, false },
        { 2, 0.1, 3, 3, true, false },
        { 7, 20.0 / 24, 3, 3, false, false },
        { 7, 25.0 / 24, 3, 3, true, true },
        { 7, null, 0, 3, true, true },
        { 12, 3, 10, 14, false, false },
        { 12, 3, 10, 15, true, true },
        { 12, null, 0, 1, true, true },
        { 20587, 1, 10, 12, false, false },   // tutorial never finished: the level rule applies
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_timing_rules_follow_the_days_since_the_tutorial(double days, double? shownDaysAgo, int shownAtLevel, int level, bool shows, bool writes)
    {
        var record = shownDaysAgo is { } ago ? new SocialLoginReminder.ConditionsData { shownAt = DaysAgo(ago), shownAtLevel = shownAtLevel } : null;

        // Any age above 20000 days is only a marker: it becomes timestamp 0, the value for a
        // tutorial that was never finished.
        var result = SocialLoginReminder.ShouldShow(days > 20000 ? 0 : DaysAgo(days), level, record, Now, out var write);

        Assert.Equal((shows, writes), (result, write));
    }

    private sealed class Rig : IDisposable
    {
        private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the earlier module
        /// before the constructor replaces it.
        /// </summary>
        private readonly CrashLogModule _previousCrashLog = CrashLogModule.Current;

        public Rig(double tutorialDaysAgo = 2, ulong level = 3)
        {
            CrashLogModule.Current = new CrashLogModule();
            Users.Initialize([new FacebookService(() => null, () => new Dictionary<string, string>(), Provider)]);
            Metagame.playerProfile = new Metagame.Profile { Level = level, Ftue = new Metagame.Ftue { FtueCompleteTimeSec = DaysAgo(tutorialDaysAgo) } };
            Reminder = SocialLoginReminder.Create(new Element("Overlay"));
            Reminder.Users = () => Users;
            Reminder.Metagame = () => Metagame;
            Reminder.Firebase = () => Firebase;
            // With no UI, analytics or backend to reach, the reminder has to decide and show from
            // the preferences, the profile and the sign-in provider alone.
            Reminder.UI = () => null;
            Reminder.Analytics = () => null;
            Reminder.Nakama = () => null;
            Reminder.UtcNow = () => Now;
            _host.Step();
        }

        public PreferenceStore Preferences => _host.Preferences;

        public ScriptedSignInProvider Provider { get; } = new();

        public UserModule Users { get; } = new();

        public MetagameModule Metagame { get; } = new(() => null!, () => new CrashLogModule());

        public FirebaseService Firebase { get; } = new();

        public SocialLoginReminder Reminder { get; }

        public void Dispose()
        {
            CrashLogModule.Current = _previousCrashLog;
            _host.Dispose();
        }
    }

    [Fact]
    public void Shown_at_the_first_lobby_load_only()
    {
        using var rig = new Rig();

        rig.Reminder.OnLobbyLoaded(false);
        Assert.False(rig.Reminder.IsShown);

        rig.Reminder.OnLobbyLoaded(true);
        Assert.True(rig.Reminder.IsShown);
        // Two days after the tutorial the reminder shows without a record, as in the first row of
        // the rules.
        Assert.False(rig.Preferences.HasKey(SocialLoginReminder.PrefConditions));
    }

    [Fact]
    public void A_shown_reminder_past_five_days_writes_its_record()
    {
        using var rig = new Rig(tutorialDaysAgo: 12, level: 15);

        rig.Reminder.OnLobbyLoaded(true);

        Assert.True(rig.Reminder.IsShown);
        // The text is compared exactly, so renaming or reordering the fields of ConditionsData, or
        // adding one, fails here.
        Assert.Equal("{\"shownAt\":" + Now.ToUnixTimeSeconds() + ",\"shownAtLevel\":15}", rig.Preferences.GetString(SocialLoginReminder.PrefConditions));
    }

    public static TheoryData<string> Silencers => new() { "linked-before", "invite-link", "tutorial", "facebook-logged-in", "no-facebook-sign-in-here" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Nothing_shows_for_a_player_already_on_facebook_one_invited_by_link_or_during_the_tutorial(string reason)
    {
        using var rig = new Rig();
        // Each case adds one reason to a default rig, which would otherwise show the reminder.
        // "facebook-logged-in" has no case of its own and takes the default branch, so a new name
        // without a case would silently run as that one.
        switch (reason)
        {
            case "linked-before":
                rig.Preferences.SetInt(SocialLoginReminder.PrefHasLoggedInFBBefore, 1);
                break;
            case "invite-link":
                rig.Firebase.hasBeenInvitedWDynamicLink = true;
                break;
            case "tutorial":
                rig.Reminder.IsFtueInProgress = () => true;
                break;
            case "no-facebook-sign-in-here":
                rig.Provider.IsSupported = false;
                break;
            default:
                rig.Provider.LoggedInAs("fb-token-earlier");
                break;
        }

        rig.Reminder.OnLobbyLoaded(true);

        Assert.False(rig.Reminder.IsShown);
        // For "linked-before" the test set the flag itself; for "facebook-logged-in" only the
        // reminder can have set it, on finding the player signed in.
        Assert.Equal(reason is "linked-before" or "facebook-logged-in" ? 1 : 0, rig.Preferences.GetInt(SocialLoginReminder.PrefHasLoggedInFBBefore));
    }
}
