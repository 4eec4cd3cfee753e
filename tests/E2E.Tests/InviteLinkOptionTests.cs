/*
 * Checks which links the client accepts as its own invite links, as pure string cases with no
 * window or server. IsInviteLink answers yes or no for a link against a base address, while
 * OpenableInviteLink returns the link to open, or null, after unwrapping a dynamic link. The last
 * test ties the base used here to the address in the deployed settings file.
 */
using Desktop;

namespace E2E.Tests;

/// <summary>"--link" opens only this game's own invite links.</summary>
public sealed class InviteLinkOptionTests
{
    private const string Base = "https://holdem.page.link/club/";

    /// <summary>
    /// Each refused row breaks one part of the address: host, host suffix, scheme, port, user name
    /// or path. A plain prefix comparison would not do, since the host in capitals must still
    /// match. The wrapped link in the ninth row is refused here because its own path is not /club/.
    /// </summary>
    [Theory]
    [InlineData("https://holdem.page.link/club/?groupId=g&token=t&invitedBy=u", true)]
    [InlineData("https://HOLDEM.page.link/club/x?groupId=g", true)]
    [InlineData("https://evil.example/club/?groupId=g&token=t", false)]
    [InlineData("https://holdem.page.link.evil.example/club/?groupId=g", false)]
    [InlineData("http://holdem.page.link/club/?groupId=g", false)]
    [InlineData("https://holdem.page.link:8443/club/?groupId=g", false)]
    [InlineData("https://user@holdem.page.link/club/?groupId=g", false)]
    [InlineData("https://holdem.page.link/other/?groupId=g", false)]
    [InlineData("https://holdem.page.link/?link=https%3A%2F%2Fholdem.page.link%2Fclub%2F%3FgroupId%3Dg", false)]
    [InlineData("not a link", false)]
    public void Only_links_under_the_configured_invite_address_are_opened(string link, bool opened)
    {
        Assert.Equal(opened, ClientStartup.IsInviteLink(link, Base));
    }

    [Theory]
    [InlineData("https://holdem.page.link/club/?groupId=g&token=t", "https://holdem.page.link/club/?groupId=g&token=t")]
    // What INVITE LINK copies where nothing shortens it: the dynamic link around the club's own link.
    [InlineData("https://holdem.page.link/?link=https%3A%2F%2Fholdem.page.link%2Fclub%2F%3FgroupId%3Dg%26token%3Dt&apn=a&isi=1", "https://holdem.page.link/club/?groupId=g&token=t")]
    [InlineData("https://holdem.page.link/?link=https%3A%2F%2Fevil.example%2Fclub%2F%3FgroupId%3Dg", null)]
    [InlineData("http://holdem.page.link/?link=https%3A%2F%2Fholdem.page.link%2Fclub%2F%3FgroupId%3Dg", null)]
    [InlineData("https://holdem.page.link/?apn=a", null)]
    public void A_dynamic_link_is_opened_as_the_invite_link_it_wraps(string link, string? opened)
    {
        // The wrapped address comes back percent-decoded and without the outer apn and isi
        // parameters. Both layers are checked: a foreign inner host gives null, and so does an
        // http wrapper around a valid inner link.
        Assert.Equal(opened, ClientStartup.OpenableInviteLink(link, Base));
    }

    [Fact]
    public void Without_a_configured_https_address_no_link_is_opened()
    {
        Assert.False(ClientStartup.IsInviteLink("https://holdem.page.link/club/?groupId=g", ""));
        // Link and base agree here, so only the http scheme of the base can cause the refusal.
        Assert.False(ClientStartup.IsInviteLink("http://holdem.page.link/club/?groupId=g", "http://holdem.page.link/club/"));
    }

    [Fact]
    public void The_shipped_settings_name_the_address_the_links_are_made_with()
    {
        var settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "InviteLinks.json"));
        // This is a raw text match, so the setting must be written with no space around its colon.
        Assert.Contains("\"inviteBaseAddress\":\"" + Base + "\"", settings);
    }
}
