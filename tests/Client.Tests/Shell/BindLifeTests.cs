/*
 * Checks the bind and unbind contract of BaseScreen and BoundView by counting calls and listeners.
 * Two private fixtures count their hooks and subscribe to one event through the bag they are
 * given, so any listener left after Unbind means the base did not empty the bag. The social
 * screens are then put through the same bind, unbind and rebind cycle on their back buttons. Every
 * screen is created on one canvas that lives on the test's own headless host.
 */
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Shell;

/// <summary>
/// The life the bases give every screen and view: bind runs once until unbind, the back button has one handler
/// while bound and none after, and a rebind wires everything again.
/// </summary>
public sealed class BindLifeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Initialisers run in the order written, so the host exists before the canvas is built.
    /// </summary>
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_screen_binds_once_its_back_sounds_and_acts_once_and_unbind_takes_everything_away()
    {
        var screen = UiKitScreen.Create<FixtureScreen>(_canvas.Element, ScreenType.Settings, withBackButton: true);
        var back = screen.backButton!;
        var sounds = new List<string>();
        StringEvent2 record = (id, _) => sounds.Add(id);
        // The event is static and outlives the test, so the same delegate is removed in the
        // finally block even when an assertion fails.
        EventManager.OnPlayButtonOpenSoundFx += record;
        try
        {
            screen.Bind();
            screen.Bind();
            Assert.True(screen.IsBinded);
            // After two calls to Bind the hook has run once and each event has one listener; a
            // second pass would give 2 in all three places.
            Assert.Equal((1, 1, 1), (screen.Binds, back.OnClick.ListenerCount, screen.Ping.ListenerCount));

            back.Press();
            // The sound's id ends in the screen's type, here Settings.
            Assert.Equal(["btn_close_Settings"], sounds);
            Assert.Equal(1, screen.Backs);

            screen.Unbind();
            screen.Unbind();
            Assert.False(screen.IsBinded);
            Assert.Equal((1, 0, 0), (screen.Unbinds, back.OnClick.ListenerCount, screen.Ping.ListenerCount));

            screen.Bind();
            back.Press();
            // Binds counts up over the screen's life while the listener counts return to one, so
            // this press adds one to Backs, from 1 to 2, and not more.
            Assert.Equal((2, 1, 1), (screen.Binds, back.OnClick.ListenerCount, screen.Ping.ListenerCount));
            Assert.Equal(2, screen.Backs);
        }
        finally
        {
            EventManager.OnPlayButtonOpenSoundFx -= record;
        }
    }

    [Fact]
    public void A_screen_without_back_action_leaves_its_back_button_unwired()
    {
        var screen = UiKitScreen.Create<FixtureScreen>(_canvas.Element, ScreenType.Splash, withBackButton: true);
        // Set before Bind, because a null BackAction is what makes the bind leave the button
        // alone.
        screen.NoBack = true;
        screen.Bind();
        Assert.Equal(0, screen.backButton!.OnClick.ListenerCount);
    }

    public static TheoryData<string> Screens => ["Profile", "Friends", "Leaderboard", "Trophies", "Achievements"];

    // Some screens used to add a back listener at every bind and never take it away.
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_social_screen_rebound_has_one_back_listener_and_none_when_unbound(string which)
    {
        BaseScreen screen = which switch
        {
            "Profile" => ProfileScreen.Create(_canvas.Element),
            "Friends" => FriendsScreen.Create(_canvas.Element),
            "Leaderboard" => LeaderboardScreen.Create(_canvas.Element),
            "Trophies" => PlayersLeaderboardScreen.Create(_canvas.Element),
            _ => AchievementsScreen.Create(_canvas.Element),
        };
        var back = screen.backButton!;
        // A created screen may already have listeners on its button, so the counts below are
        // relative to this one.
        var before = back.OnClick.ListenerCount;

        screen.Bind();
        screen.Unbind();
        // A listener left behind by Unbind would show here as one more than before, and the next
        // bind would add another.
        Assert.Equal(before, back.OnClick.ListenerCount);
        screen.Bind();
        Assert.Equal(before + 1, back.OnClick.ListenerCount);
        screen.Unbind();
        Assert.Equal(before, back.OnClick.ListenerCount);
    }

    [Fact]
    public void A_view_binds_once_and_a_copy_of_it_keeps_its_own_subscriptions()
    {
        var template = new Element("Row").AddComponent<FixtureView>();
        template.Bind();
        template.Bind();
        Assert.Equal((1, 1), (template.Binds, template.Ping.ListenerCount));

        // The template is bound when it is copied, yet the copy must start unbound, or its own
        // Bind would do nothing.
        var copy = Element.Instantiate(template.Element).GetComponent<FixtureView>()!;
        Assert.False(copy.IsBinded);
        // An event of its own lets the listeners of copy and template be counted apart: the copy's
        // unbind takes its count to 0 and leaves the template's at 1.
        copy.Ping = new UiEvent();
        copy.Bind();
        copy.Unbind();
        Assert.Equal(0, copy.Ping.ListenerCount);
        Assert.Equal(1, template.Ping.ListenerCount);

        template.Unbind();
        template.Unbind();
        Assert.Equal((1, 0), (template.Unbinds, template.Ping.ListenerCount));
        template.Bind();
        Assert.Equal((2, 1), (template.Binds, template.Ping.ListenerCount));
    }

    private sealed class FixtureScreen : BaseScreen
    {
        /// <summary>
        /// Subscribed in OnBind and not removed in OnUnbind, so its count falls to 0 only if the
        /// base clears the bag.
        /// </summary>
        public readonly UiEvent Ping = new();

        public int Binds { get; private set; }

        public int Unbinds { get; private set; }

        public int Backs { get; private set; }

        public bool NoBack { get; set; }

        protected override Action? BackAction => NoBack ? null : () => Backs++;

        protected override void OnBind(SubscriptionBag bag)
        {
            Binds++;
            bag.On(Ping, () => { });
        }

        protected override void OnUnbind() => Unbinds++;
    }

    private sealed class FixtureView : BoundView
    {
        /// <summary>
        /// Not read-only, unlike the screen's, since the copy test gives the copy a new event.
        /// </summary>
        public UiEvent Ping = new();

        public int Binds { get; private set; }

        public int Unbinds { get; private set; }

        protected override void OnBind(SubscriptionBag bag)
        {
            Binds++;
            bag.On(Ping, () => { });
        }

        protected override void OnUnbind() => Unbinds++;
    }
}
