/*
 * Walks RateAppManager through its popups: a notification is kept, a lobby load opens the chips
 * gift or the question, and the answer leads to the store review or the feedback form. Rig joins a
 * real manager to a linked test server, scripted store review, fixed clock and recorded analytics.
 * Clicks go through the host's main thread, and Settle or PumpUntil must run before a panel is
 * checked, as panels move and server replies take time. Results are read from panels, preferences,
 * server calls and event names.
 */
using Client.Tests.Net;
using Engine;
using Orbis.Analytics;
using Orbis.Services;

namespace Client.Tests.Services;

public class RateAppTests
{
    /// <summary>
    /// The manager gets this as its clock, so the thirty-day limit can be tested to the second.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 27, 18, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A store review that counts its calls. PreloadError makes the preparation fail, LaunchError
    /// the launch, and both tasks are already complete when returned.
    /// </summary>
    private sealed class ScriptedReview : IStoreReview
    {
        public string? PreloadError { get; set; }

        public string? LaunchError { get; set; }

        public int Preloads { get; private set; }

        public int Launches { get; private set; }

        public Task<(object? Request, string? Error)> RequestReviewFlowAsync()
        {
            Preloads++;
            // Returns either a request or an error, never both, depending on whether PreloadError
            // is set.
            return Task.FromResult<(object?, string?)>(PreloadError == null ? ("review-request", null) : (null, PreloadError));
        }

        public Task<string?> LaunchReviewFlowAsync(object request)
        {
            Launches++;
            return Task.FromResult(LaunchError);
        }
    }

    private sealed class Rig : IDisposable
    {
        public Rig(Action<PreferenceStore>? preferences = null, IStoreReview? review = null)
        {
            Link = LinkRig.StartConnected(out _);
            // Runs before the manager is created, so it finds the seeded answer and display time
            // in the preferences when it starts.
            preferences?.Invoke(Link.Host.Preferences);
            Metagame = new MetagameModule(() => Link.Service, () => Link.CrashLogModule);
            Server = new AnalyticsRig.ServerNames();
            Analytics = new PokerAnalyticsModule();
            Analytics.Initialize([new FirebaseService(), Server, new Element("AppsFlyerService").AddComponent<AppsFlyerService>(),
                new LoomService(() => null, () => null, () => null, () => null)]);
            // Drops events recorded while analytics was being set up, so the name lists in the
            // tests hold only what the manager caused.
            Server.Events.Clear();
            Manager = RateAppManager.Create(new Element("Overlay"));
            Manager.Metagame = () => Metagame;
            Manager.Matches = () => null;
            Manager.Analytics = () => Analytics;
            Manager.UI = () => null;
            Manager.UtcNow = () => Now;
            // Evaluated on each use, so a test can still change Review.PreloadError after the rig
            // has been built.
            Manager.StoreReview = () => review ?? Review;
            // Steps the host after the delegates are set, so work the manager does in its first
            // step already uses the test's versions.
            Link.Host.Step();
        }

        public LinkRig Link { get; }

        public MetagameModule Metagame { get; }

        public AnalyticsRig.ServerNames Server { get; }

        public PokerAnalyticsModule Analytics { get; }

        public ScriptedReview Review { get; } = new();

        public RateAppManager Manager { get; }

        /// <summary>
        /// Active alone is not enough: the panel must also rest within 0.01 of x = 0, so one that
        /// is still sliding in does not count as shown.
        /// </summary>
        public bool Shown(RectTransform panel) => panel.Element.ActiveSelf && Math.Abs(panel.AnchoredPosition.X) < 0.01f;

        /// <summary>
        /// Moves the host on by one second, which gives panel animations time to finish.
        /// </summary>
        public void Settle() => Link.Host.Advance(TimeSpan.FromSeconds(1));

        public void Click(Action click)
        {
            Link.OnMain(click);
        }

        public IEnumerable<string> ServerNames => Server.Events.Select(e => e.Name);

        public void Dispose() => Link.Dispose();
    }

    /// <summary>
    /// The gift picks the first popup: a positive amount opens the chips claim, while 0 goes
    /// straight to the question.
    /// </summary>
    private static Metagame.NotificationRateApp Notification(uint gift) => new() { GiftChipAmount = gift, Token = "rate-token-1" };

    [Fact]
    public void A_gift_then_no_leads_through_the_claim_and_the_question_to_the_feedback_form()
    {
        using var rig = new Rig();
        rig.Manager.OnRateAppTriggered(Notification(5000));
        // The review is prepared as soon as the notification arrives, long before the player
        // answers.
        Assert.Equal(1, rig.Review.Preloads);

        // With true nothing may open; the same pending notification is shown at the next call with
        // false.
        rig.Manager.OnLobbyLoaded(true);
        rig.Settle();
        Assert.False(rig.Manager.popup_GetYourChips.Element.ActiveSelf);

        rig.Manager.OnLobbyLoaded(false);
        rig.Settle();
        Assert.True(rig.Shown(rig.Manager.popup_GetYourChips));
        Assert.Equal("$5,000", rig.Manager.freeChipsAmount.Text);
        // The display time is saved as Unix seconds in text form when the popup appears, not when
        // the player answers; the thirty-day rule reads it later.
        Assert.Equal(Now.ToUnixTimeSeconds().ToString(), rig.Link.Host.Preferences.GetString(RateAppManager.PrefLastShown));

        rig.Click(rig.Manager.claimButton.OnClick.Invoke);
        // The question opens only after the claim has made its round trip to the server, so this
        // pumps until it is shown instead of waiting a fixed time.
        rig.Link.PumpUntil(() => rig.Shown(rig.Manager.popup_EnjoyPlaying));
        Assert.Contains("rate-token-1", rig.Link.Server.Record.Rpcs("10023").Single().Payload);
        Assert.False(rig.Manager.popup_GetYourChips.Element.ActiveSelf);

        rig.Click(rig.Manager.noButton.OnClick.Invoke);
        rig.Settle();
        Assert.True(rig.Shown(rig.Manager.feedbackHolder));
        // No is stored as 2, where Yes is stored as 1 in the next test. The pending notification
        // is dropped at the same moment.
        Assert.Equal(2, rig.Link.Host.Preferences.GetInt(RateAppManager.PrefUserState));
        Assert.Null(rig.Manager.obj);

        rig.Manager.feedbackInputField.Text = "The tables are too slow";
        rig.Click(rig.Manager.submitButton.OnClick.Invoke);
        // The submit button going inactive is the sign that the feedback was handled; the server
        // record is read after that.
        rig.Link.PumpUntil(() => !rig.Manager.submitButton.Interactable);
        var submit = rig.Link.Server.Record.Rpcs("10022").Single().Payload;
        Assert.Contains("The tables are too slow", submit);
        Assert.Equal(RateAppManager.TXT_THANK_YOU, rig.Manager.feedbackInputField.Text);
        Assert.False(rig.Manager.feedbackInputField.Interactable);

        rig.Click(rig.Manager.closeButton.OnClick.Invoke);
        rig.Settle();
        Assert.False(rig.Manager.feedbackHolder.Element.ActiveSelf);
        // The gift path logs two displays, where the test without a gift logs one. Submitting and
        // closing the form add no event.
        Assert.Equal(["RATE_APP_DISPLAY", "RATE_APP_DISPLAY", "RATE_APP_NO"], rig.ServerNames);
    }

    [Fact]
    public void Yes_where_no_review_could_be_prepared_still_records_the_answer_and_closes_the_question()
    {
        using var rig = new Rig();
        // Must be set before the trigger, because the preparation runs at that point.
        rig.Review.PreloadError = "PlayStoreNotFound";
        rig.Manager.OnRateAppTriggered(Notification(0));
        rig.Manager.OnLobbyLoaded(false);
        rig.Settle();
        Assert.True(rig.Shown(rig.Manager.popup_EnjoyPlaying));

        rig.Click(rig.Manager.yesButton.OnClick.Invoke);
        rig.Click(rig.Manager.noButton.OnClick.Invoke);   // a late No changes nothing
        rig.Settle();
        // Yes also sends a 10022 call, so waiting for it shows that the answer was recorded
        // although no review could be launched.
        rig.Link.PumpUntil(() => rig.Link.Server.Record.Rpcs("10022").Count > 0);

        Assert.False(rig.Manager.popup_EnjoyPlaying.Element.ActiveSelf);
        Assert.False(rig.Manager.feedbackHolder.Element.ActiveSelf);
        Assert.Equal(0, rig.Review.Launches);
        Assert.Equal(1, rig.Link.Host.Preferences.GetInt(RateAppManager.PrefUserState));
        Assert.Equal(["RATE_APP_DISPLAY", "RATE_APP_YES"], rig.ServerNames);
    }

    [Fact]
    public void Yes_on_a_desktop_opens_the_games_store_page_with_the_safe_opener()
    {
        // Keeps the addresses it is asked to open, so the test can read the store page from
        // Opened.
        var launcher = new RecordingUrlLauncher();
        using var rig = new Rig();
        rig.Link.Host.Device.UrlLauncher = launcher;
        var review = new DesktopStoreReview(() => rig.Link.Host.Device, "com.orbis.texasholdem");
        rig.Manager.StoreReview = () => review;
        // A second manager on its own overlay gets the desktop review, set before its first step
        // and before the notification arrives.
        var manager = RateAppManager.Create(new Element("Overlay2"));
        manager.StoreReview = () => review;
        manager.Metagame = () => rig.Metagame;
        manager.Analytics = () => rig.Analytics;
        manager.UI = () => null;
        rig.Link.Host.Step();

        manager.OnRateAppTriggered(Notification(0));
        // The review must be ready before Yes is clicked; as the previous test shows, Yes launches
        // nothing when the preparation has failed.
        rig.Link.PumpUntil(() => manager.HasPreloadedReview);
        manager.OnLobbyLoaded(false);
        rig.Settle();
        rig.Click(manager.yesButton.OnClick.Invoke);
        rig.Settle();

        Assert.Equal("https://play.google.com/store/apps/details?id=com.orbis.texasholdem", Assert.Single(launcher.Opened).AbsoluteUri);
        Assert.False(manager.popup_EnjoyPlaying.Element.ActiveSelf);
    }

    /// <summary>
    /// Thirty days are 30 * 86400 = 2,592,000 seconds. After a No, exactly that age is still
    /// refused and 2,592,001 is accepted. A Yes refuses the notification, and an undetermined
    /// answer accepts it even one second after the last display.
    /// </summary>
    [Theory]
    [InlineData(RateAppManager.userState.ClickedYes, 1L, false)]
    [InlineData(RateAppManager.userState.ClickedNo, 30L * 86400, false)]
    [InlineData(RateAppManager.userState.ClickedNo, 30L * 86400 + 1, true)]
    [InlineData(RateAppManager.userState.ClickedNo, -1L, true)]
    [InlineData(RateAppManager.userState.UnDetermined, 1L, true)]
    public void The_answer_and_the_thirty_day_rule_decide_whether_a_notification_is_kept(RateAppManager.userState state, long secondsAgo, bool kept)
    {
        using var rig = new Rig(preferences =>
        {
            preferences.SetInt(RateAppManager.PrefUserState, (int)state);
            // -1: never shown (0 is kept)
            preferences.SetString(RateAppManager.PrefLastShown, (secondsAgo < 0 ? 0 : Now.ToUnixTimeSeconds() - secondsAgo).ToString());
        });

        rig.Manager.OnRateAppTriggered(Notification(0));

        // A refused notification leaves obj null and prepares no review, so both are checked
        // against the same flag.
        Assert.Equal(kept, rig.Manager.obj != null);
        Assert.Equal(kept ? 1 : 0, rig.Review.Preloads);
    }

    [Fact]
    public void A_display_time_an_earlier_version_kept_as_a_32_bit_integer_is_still_read()
    {
        // Stores the time with SetInt although the manager now writes text, and does so before the
        // manager reads it.
        using var rig = new Rig(preferences => preferences.SetInt(RateAppManager.PrefLastShown, 1_700_000_000));

        Assert.Equal(1_700_000_000L, rig.Manager.timeSinceLastRateAppPopupShown);
        // 4,102,444,800 is above the 32-bit maximum of 2,147,483,647, so this fails if the text is
        // ever parsed as an int.
        Assert.Equal(4_102_444_800L, RateAppManager.ReadUnixSeconds(Store("4102444800"), "k"));

        static PreferenceStore Store(string value)
        {
            var store = new PreferenceStore(null);
            store.SetString("k", value);
            return store;
        }
    }

    [Fact]
    public void A_failed_refresh_after_the_claim_still_moves_on_to_the_question()
    {
        using var rig = new Rig();
        rig.Manager.OnRateAppTriggered(Notification(2500));
        rig.Manager.OnLobbyLoaded(false);
        rig.Settle();
        // Taken away only after the gift popup is open, so it is the claim that finds no metagame
        // module.
        rig.Manager.Metagame = () => null;

        rig.Click(rig.Manager.claimButton.OnClick.Invoke);
        rig.Settle();

        // The player must not be left on the gift popup: it closes and the question follows even
        // though the claim could not be carried out.
        Assert.True(rig.Shown(rig.Manager.popup_EnjoyPlaying));
        Assert.False(rig.Manager.popup_GetYourChips.Element.ActiveSelf);
    }
}
