/*
 * Checks both outcomes of AddressOpener.Open on the settings rig. A launcher that throws makes it
 * return false and raises a pop-up titled with the message and the address, while a launch that
 * goes through returns true and leaves no pop-up.
 */
using TexasHoldem.Managers;

namespace Client.Tests.Settings;

/// <summary>A help link the desktop cannot open tells the player so.</summary>
public sealed class AddressOpenerTests
{
    private sealed class NoHandler : Engine.IUrlLauncher
    {
        public bool Launch(Uri uri) => throw new System.ComponentModel.Win32Exception(2);
    }

    [Fact]
    public void An_address_with_nothing_to_open_it_shows_a_short_message_with_the_address()
    {
        using var rig = new SettingsRig();
        rig.Show();
        rig.Host.Device.UrlLauncher = new NoHandler();

        Assert.False(AddressOpener.Open(rig.Host.Device, "https://example.com/help"));
        rig.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(AddressOpener.TXT_NOT_OPENED + "\nhttps://example.com/help", rig.PopUpTitle);
    }

    [Fact]
    public void An_address_handed_over_shows_nothing()
    {
        using var rig = new SettingsRig();
        rig.Show();

        Assert.True(AddressOpener.Open(rig.Host.Device, "https://example.com/help"));
        rig.Host.Advance(TimeSpan.FromSeconds(1));

        // PopUpTitle is null while the pop-up is hidden, so null after a second means none came
        // up.
        Assert.Null(rig.PopUpTitle);
    }
}
