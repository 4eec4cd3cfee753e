/*
 * Drives the photo chooser and the tutorial replay button of the settings screen on SettingsRig,
 * without a server. Whether the chooser is open is read from its scale, one when open and zero
 * when closed, because its element stays active after closing. Replay needs a screen registered
 * for FTUE, which the rig does not have, so the test that wants one registers it first. The
 * recorded calls are cleared before a press so that only its own effects are compared.
 */
using System.Numerics;
using Client.Tests.Shell;
using TexasHoldem.UI;

namespace Client.Tests.Settings;

public class PhotoAndTutorialTests
{
    [Fact]
    public async Task The_photo_chooser_opens_scaled_up_and_each_choice_sets_the_picture_state_and_closes_it()
    {
        using var rig = new SettingsRig();
        rig.Show();
        var popup = rig.Screen.photoSelectionPopup;
        // Inactive only until the first opening; a later close brings the scale to zero and leaves
        // the element active.
        Assert.False(popup.Element.ActiveSelf);

        rig.Screen.changePhotoButton!.Press();
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(popup.Element.ActiveSelf);
        Assert.Equal(Vector3.One, popup.LocalScale);

        rig.Screen.characterPhotoButton!.Press();
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(rig.UI.FacebookPictureState);
        Assert.Equal(Vector3.Zero, popup.LocalScale);
        Assert.True(popup.Element.ActiveSelf);

        // Both handlers are awaited directly instead of through buttons, so the test goes on only
        // once each has completed.
        await rig.Screen.EnablePhotoSelector();
        await rig.Screen.OnFacebookPhotoSelected();
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(rig.UI.FacebookPictureState);
        Assert.Equal(Vector3.Zero, popup.LocalScale);
    }

    [Fact]
    public void The_open_photo_chooser_dims_the_screen_and_a_tap_beside_it_closes_it_instead_of_pressing_what_lies_under()
    {
        using var rig = new SettingsRig();
        rig.Show();
        var popup = rig.Screen.photoSelectionPopup;
        rig.Screen.changePhotoButton!.Press();
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(Vector3.One, popup.LocalScale);
        rig.Links.Calls.Clear();

        // Where the replay button lies under the chooser's shade: the shade is what a tap meets, and it dims.
        var under = rig.Screen.playTutorialButton!.Rect.WorldRect;
        // The middle of the button: an X of 100 with a width of 60 gives 130.
        var point = new Vector2(under.X + under.Width / 2, under.Y + under.Height / 2);
        // Guards the test's own premise. If the layout put the button under the chooser, the tap
        // would land on the chooser and prove nothing about the shade.
        Assert.False(popup.WorldRect.Contains(point), "the point is on the chooser itself");
        var top = Engine.UI.EventSystem.Current.Raycast(point).Element;
        Assert.Equal("Shade", top?.Name);
        Assert.True(top!.GetComponent<Engine.UI.Image>()!.Color.A >= 0.4f, "the screen under the chooser is not dimmed");

        // Press and release go into separate frames, so they are handled as two steps of one tap.
        rig.Host.Input.Enqueue(Engine.InputEvent.Down(point));
        rig.Host.Step();
        rig.Host.Input.Enqueue(Engine.InputEvent.Up(point));
        rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(Vector3.Zero, popup.LocalScale);
        Assert.DoesNotContain("replay", rig.Links.Calls);
    }

    [Fact]
    public void Replaying_the_tutorial_leaves_the_settings_without_sending_the_preferences()
    {
        using var rig = new SettingsRig();
        var tutorial = UiKitScreen.Create<TestScreen>(rig.Screen.Element.Parent!, ScreenType.FTUE);
        tutorial.Initialize();
        rig.UI.RegisterScreen(tutorial);
        // The lobby is shown before the settings so that finding it hidden at the end is a result
        // of the replay and not its starting state.
        rig.Lobby.ShowScreen();
        rig.Show();
        rig.Links.Calls.Clear();

        rig.Screen.playTutorialButton!.Press();

        Assert.Equal(["replay"], rig.Links.Calls);
        // The back button sends the switches as push preferences; leaving through the replay must
        // not.
        Assert.Empty(rig.Links.PushPreferences);
        Assert.False(rig.Lobby.IsVisible);
        Assert.Equal(1, tutorial.Shows);
        Assert.Equal(ScreenType.FTUE, rig.UI.currentScreen);
        Assert.False(rig.Screen.IsVisible);
    }

    [Fact]
    public void Without_a_tutorial_screen_the_replay_button_leaves_everything_as_it_is()
    {
        using var rig = new SettingsRig();
        rig.Show();
        rig.Links.Calls.Clear();
        rig.Screen.playTutorialButton!.Press();
        Assert.Empty(rig.Links.Calls);
        Assert.True(rig.Screen.IsVisible);
    }
}
