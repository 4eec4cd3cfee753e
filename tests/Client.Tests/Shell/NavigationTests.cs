/*
 * Drives a UIManager on a headless host, with no game server, through showing, stacking and hiding
 * screens, the pop-up, the back key and the gating of clicks. The navigation tests each build
 * their own NavigationFixture, call the manager, and then read its stack, its current screen and
 * the screens' canvas groups. Slides are moved on by stepping the host, so an assertion made after
 * one step sees a slide still under way and one made after Settle sees its end. Handlers put on
 * static members outlive a fixture, so those tests take them off again in a finally block.
 */
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Shell;

/// <summary>A lobby-like scene without a server: navigation, registered screens and the pop-up.</summary>
internal sealed class NavigationFixture : IDisposable
{
    /// <summary>
    /// The order matters: the host is made current before any element is built, and the four
    /// screens are registered before Bind and Initialize run over the manager. The closing step
    /// runs one frame, so a test starts from a scene that has already been updated once.
    /// </summary>
    public NavigationFixture()
    {
        Host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        Host.MakeCurrent();
        var canvas = UiKit.Canvas("Canvas", 0);
        UI = new Element("Managers").AddComponent<UIManager>();
        Menu = UiKitScreen.Create<TestScreen>(canvas.Element, ScreenType.MainMenu);
        Settings = UiKitScreen.Create<TestScreen>(canvas.Element, ScreenType.Settings, withBackButton: true);
        Friends = UiKitScreen.Create<TestScreen>(canvas.Element, ScreenType.Friends);
        PopUp = PopUpScreen.Create(canvas.Element);
        foreach (var screen in new BaseScreen[] { Menu, Settings, Friends, PopUp })
        {
            UI.RegisterScreen(screen);
        }

        UI.Bind();
        UI.Initialize();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public UIManager UI { get; }
    public TestScreen Menu { get; }
    public TestScreen Settings { get; }
    public TestScreen Friends { get; }
    public PopUpScreen PopUp { get; }

    /// <summary>
    /// One second of host time is enough for the pop-up to finish sliding: the click test finds its
    /// holder exactly at ShownX or HiddenX afterwards.
    /// </summary>
    public void Settle() => Host.Advance(TimeSpan.FromSeconds(1));

    /// <summary>
    /// Press and release go into separate frames, so a second call counts as a new press and not as
    /// a key still held down.
    /// </summary>
    public void PressBackKey()
    {
        Host.Input.Enqueue(InputEvent.KeyPressed(Key.Escape, KeyModifiers.None));
        Host.Step();
        Host.Input.Enqueue(InputEvent.KeyReleased(Key.Escape, KeyModifiers.None));
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public class NavigationTests
{
    [Fact]
    public void Screens_stack_hide_under_and_uncover_and_force_hide_all_keeps_the_current_kind()
    {
        using var f = new NavigationFixture();
        Assert.All(new BaseScreen[] { f.Menu, f.Settings, f.Friends }, s => Assert.Equal(0f, s.CanvasGroup!.Alpha));

        // With true as the second argument the shown screen ends up alone on the stack; with false
        // it is laid on top. The stack lists the newest first, so Friends over the menu reads
        // [Friends, Menu], and both stay visible.
        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        f.UI.ShowScreen(ScreenType.Friends, false, false);
        Assert.Equal([f.Friends, f.Menu], f.UI.ScreenStack);
        Assert.True(f.Menu.IsVisible && f.Friends.IsVisible);

        f.UI.HideTopScreen();
        Assert.Equal(ScreenType.MainMenu, f.UI.currentScreen);
        Assert.False(f.Friends.IsVisible);

        f.UI.ShowScreen(ScreenType.Settings, true, false);
        Assert.Equal([f.Settings], f.UI.ScreenStack);
        Assert.Equal(1, f.Menu.Hides);

        // No Chat screen was registered, so the request must leave Settings current.
        f.UI.ShowScreen(ScreenType.Chat, false, false);
        Assert.Equal(ScreenType.Settings, f.UI.currentScreen);

        // A kind with no screen hides nothing: the player is not left on an empty scene.
        f.UI.ShowScreen(ScreenType.Shop, true, true);
        Assert.Equal([f.Settings], f.UI.ScreenStack);
        Assert.True(f.Settings.IsVisible);

        // Hiding the last screen does not reset currentScreen, which still says Settings, and a
        // further call on the stack must not throw.
        f.UI.HideTopScreen();
        Assert.Equal(ScreenType.Settings, f.UI.currentScreen);
        f.UI.HideTopScreen();
        Assert.Empty(f.UI.ScreenStack);

        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        f.UI.ShowScreen(ScreenType.Friends, false, false);
        var hidesBefore = f.Friends.Hides;
        // ForceHideAll makes the screens invisible without going through the hide that TestScreen
        // counts, so Hides stays the same. currentScreen also keeps its last value, Friends,
        // although the stack is empty.
        f.UI.ForceHideAll();
        Assert.Empty(f.UI.ScreenStack);
        Assert.Equal(hidesBefore, f.Friends.Hides);
        Assert.False(f.Friends.IsVisible || f.Menu.IsVisible);
        Assert.Equal(ScreenType.Friends, f.UI.currentScreen);
    }

    [Fact]
    public void The_back_button_sounds_its_screen_and_closes_it_and_a_second_handler_adds_to_the_first()
    {
        using var f = new NavigationFixture();
        var sounds = new List<string>();
        // Kept in a variable so that the finally block removes the very delegate that was added.
        // The id and the extra text are joined with a bar, so an entry that ends in the bar had no
        // extra text.
        StringEvent2 record = (id, extra) => sounds.Add(id + "|" + extra);
        EventManager.OnPlayButtonOpenSoundFx += record;
        try
        {
            f.UI.ShowScreen(ScreenType.MainMenu, true, false);
            f.UI.ShowScreen(ScreenType.Settings, false, false);
            var extra = 0;
            // The handler joins the screen's own one instead of replacing it. One press then
            // records the close sound twice, runs the added action once and still leads back to
            // the main menu.
            f.Settings.SetBackButtonHandler(() => extra++);

            f.Settings.backButton!.Press();

            Assert.Equal(["btn_close_Settings|", "btn_close_Settings|"], sounds);
            Assert.Equal(1, extra);
            Assert.Equal(ScreenType.MainMenu, f.UI.currentScreen);
        }
        finally
        {
            EventManager.OnPlayButtonOpenSoundFx -= record;
        }
    }

    [Fact]
    public void The_back_key_asks_before_leaving_the_lobby_and_closes_a_pop_up()
    {
        using var f = new NavigationFixture();
        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        f.Settle();

        f.PressBackKey();
        Assert.Equal(ScreenType.PopUp, f.UI.currentScreen);
        Assert.Equal("Are you sure you want to exit the game?", f.PopUp.titleText!.Text);
        Assert.Equal(("Yes", "No"), (f.PopUp.positiveButtonText!.Text, f.PopUp.negativeButtonText!.Text));

        // With the question already open, the back key closes it and returns to the menu instead
        // of asking again. The third press opens it anew, and only then does Yes request the quit.
        f.PressBackKey();
        Assert.Equal(ScreenType.MainMenu, f.UI.currentScreen);
        Assert.False(f.PopUp.IsVisible);

        f.PressBackKey();
        f.PopUp.positiveButton!.Press();
        Assert.True(f.Host.IsQuitRequested);
    }

    [Fact]
    public void Clicks_wait_while_the_pop_up_slides_and_it_takes_touches_only_once_in_place()
    {
        using var f = new NavigationFixture();
        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        f.UI.DisplayGeneralPopUp("Hello");
        // A single frame leaves the slide under way. Alpha is already 1 while raycasts are still
        // off, so visibility cannot be used to tell whether the pop-up takes touches.
        f.Host.Step();

        Assert.False(f.UI.IsClickAvailable);
        Assert.False(f.PopUp.CanvasGroup!.BlocksRaycasts);
        Assert.Equal(1f, f.PopUp.CanvasGroup.Alpha);

        f.Settle();
        Assert.True(f.UI.IsClickAvailable);
        Assert.True(f.PopUp.CanvasGroup.BlocksRaycasts);
        Assert.Equal(PopUpScreen.ShownX, f.PopUp.mainHolder!.AnchoredPosition.X);
        // The blocker's alpha is compared to three decimals because it is a computed float, while
        // the holder must land on its X exactly.
        Assert.Equal(PopUpScreen.BlockerAlpha, f.PopUp.blocker!.Alpha, 3);

        // Closing slides as well, so clicks are held back a second time until the holder is out at
        // HiddenX.
        f.PopUp.positiveButton!.Press();
        f.Host.Step();
        Assert.False(f.UI.IsClickAvailable);
        f.Settle();
        Assert.True(f.UI.IsClickAvailable);
        Assert.Equal(PopUpScreen.HiddenX, f.PopUp.mainHolder.AnchoredPosition.X);
        Assert.Equal(0f, f.PopUp.blocker.Alpha, 3);
    }

    [Fact]
    public void Hiding_the_pop_up_at_once_also_takes_its_dimming_blocker_away()
    {
        using var f = new NavigationFixture();
        var centre = new System.Numerics.Vector2(960, 540);
        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        f.UI.DisplayGeneralPopUp("Hello");
        f.Settle();
        // The point lies 400 units off the centre, at (960, 940), where the pop-up's own panel
        // does not cover the blocker, so the ray must hit the blocker itself.
        Assert.Same(f.PopUp.blocker, EventSystem.Current.Raycast(centre + new System.Numerics.Vector2(0, 400)).Graphic);

        f.UI.ForceHideAll();
        // One frame only, not Settle: the blocker must be gone at once and may not rely on a fade
        // to stop catching touches.
        f.Host.Step();
        Assert.Null(EventSystem.Current.Raycast(centre + new System.Numerics.Vector2(0, 400)).Graphic);

        // The next pop-up dims and blocks as before.
        f.UI.DisplayGeneralPopUp("Again");
        f.Settle();
        Assert.Same(f.PopUp.blocker, EventSystem.Current.Raycast(centre + new System.Numerics.Vector2(0, 400)).Graphic);
    }

    [Fact]
    public void A_second_pop_up_replaces_the_first_ones_texts_and_listeners_and_drops_its_offer_card()
    {
        using var f = new NavigationFixture();
        f.UI.ShowScreen(ScreenType.MainMenu, true, false);
        var card = new Element("OfferCard");
        f.UI.DisplayOfferPopUp(card);
        Assert.Same(f.PopUp.offersHolder, card.Parent);
        // The back button is moved into the card while an offer is shown. It has to return to the
        // main holder before the card is destroyed, or it would be destroyed along with its
        // parent; the checks after the next pop-up cover this.
        Assert.Same(card, f.PopUp.backButton!.Element.Parent);
        Assert.Equal(2f, card.Rect.LocalScale.X);

        var confirmed = 0;
        f.UI.DisplayConfirmationPopUp("Leave the club?", () => confirmed++);
        f.Host.Step();
        Assert.True(card.IsDestroyed);
        Assert.Same(f.PopUp.mainHolder!.Element, f.PopUp.backButton.Element.Parent);
        Assert.False(f.PopUp.backButton.Element.ActiveSelf);
        Assert.Equal("Leave the club?", f.PopUp.titleText!.Text);
        Assert.False(f.PopUp.icon!.Element.ActiveSelf);

        // Each pop-up is pushed again; the latest description answers every press.
        f.UI.DisplayGeneralPopUp("Done");
        // Four entries are the menu and the same pop-up three times. Each press takes one off,
        // which leaves two, and the confirmation's listener never runs because the later
        // description replaced it.
        Assert.Equal(4, f.UI.ScreenStack.Count);
        f.PopUp.positiveButton!.Press();
        f.PopUp.positiveButton.Press();
        Assert.Equal(0, confirmed);
        Assert.Equal(2, f.UI.ScreenStack.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_shop_with_a_pending_mystery_offer_asks_first(bool leave)
    {
        using var f = new NavigationFixture();
        // This screen joins after the fixture has initialized the manager, so it has to be
        // initialized by hand.
        var shop = UiKitScreen.Create<TestScreen>(f.Menu.Element.Parent!, ScreenType.Shop);
        f.UI.RegisterScreen(shop);
        shop.Initialize();
        var pending = true;
        // The two hooks share the local flag, so pending turning false shows that the clear hook
        // ran.
        UIManager.MysteryOfferAvailable = () => pending;
        UIManager.ClearMysteryOffer = () => pending = false;
        try
        {
            f.UI.ShowScreen(ScreenType.Shop, true, false);
            // The pending offer holds this request back and puts the question on top. Yes clears
            // the offer and carries the request out, leaving [Menu]; No keeps both the offer and
            // the shop.
            f.UI.ShowScreen(ScreenType.MainMenu, true, false);
            Assert.Equal(ScreenType.PopUp, f.UI.currentScreen);
            Assert.StartsWith("ARE YOU SURE YOU WANT TO LEAVE?", f.PopUp.titleText!.Text);
            Assert.Contains("<color=#ffd800>DESTROYED</color>", f.PopUp.titleText.Text);

            (leave ? f.PopUp.positiveButton : f.PopUp.negativeButton)!.Press();

            Assert.Equal(!leave, pending);
            Assert.Equal(leave ? ScreenType.MainMenu : ScreenType.Shop, f.UI.currentScreen);
            Assert.Equal(leave ? [f.Menu] : [shop], f.UI.ScreenStack);
        }
        finally
        {
            UIManager.MysteryOfferAvailable = null;
            UIManager.ClearMysteryOffer = null;
        }
    }

    [Fact]
    public void A_scheduled_table_starts_in_local_time_with_english_month_and_twelve_hour_clock()
    {
        // The zone is passed in, so the result does not depend on the machine: 15:30 at UTC
        // becomes 03:30 PM, with the day padded to 05.
        var start = new DateTimeOffset(2027, 1, 5, 15, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal("January 05, 03:30 PM", UIManager.FormatScheduledStart(start, TimeZoneInfo.Utc));
    }
}
