/*
 * Pins how GameServerEndpoint settles its scheme from the host and the requested scheme, and what
 * its text form reveals.
 */
using Orbis.Services;

namespace Client.Tests.Net;

public class GameServerEndpointTests
{
    /// <summary>
    /// Anything but a request for http on a loopback host ends as https, even "ftp" on 127.0.0.1.
    /// The whole 127 range counts as loopback and case is ignored, but a name that merely begins
    /// like one, such as 127.0.0.1.example.com, does not count.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "http", "http")]
    [InlineData("127.8.9.10", "HTTP", "http")]
    [InlineData("localhost", "http", "http")]
    [InlineData("::1", "http", "http")]
    [InlineData("[::1]", "http", "http")]
    [InlineData("127.0.0.1", "https", "https")]
    [InlineData("10.0.0.7", "http", "https")]
    [InlineData("game.example.com", "http", "https")]
    [InlineData("127.0.0.1.example.com", "http", "https")]
    [InlineData("localhost.example.com", "http", "https")]
    [InlineData("127.0.0.1", "ftp", "https")]
    public void Plain_http_is_used_only_when_asked_for_and_the_host_is_loopback(string host, string requested, string scheme)
    {
        Assert.Equal(scheme, new GameServerEndpoint(host, 7350, "key", requested).Scheme);
    }

    [Fact]
    public void The_endpoint_comes_from_the_environment_record_and_never_shows_its_key()
    {
        var environment = new TexasHoldem.Editor.Environment { host = "127.0.0.1", port = 7350, key = "s3cr3t-server-key", scheme = "http" };

        var endpoint = GameServerEndpoint.FromEnvironment(environment);

        // The expected endpoint is built by hand from the record's four values, so a swapped or
        // dropped value would show here.
        Assert.Equal(new GameServerEndpoint("127.0.0.1", 7350, "s3cr3t-server-key", "http"), endpoint);
        Assert.Equal("http://127.0.0.1:7350", endpoint.ToString());
        Assert.DoesNotContain("s3cr3t", endpoint.ToString());
    }
}
