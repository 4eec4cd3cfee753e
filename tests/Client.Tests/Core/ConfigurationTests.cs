/*
 * Checks how PokerEditorData picks one of three environments by the number in activeEnvironment,
 * how ApplyOverrides lays looked-up texts over the picked one, and that an environment's text
 * leaves out its key.
 */
using TexasHoldem.Editor;

namespace Client.Tests.Core;

public class ConfigurationTests
{
    [Theory]
    [InlineData(0, "dev")]
    [InlineData(1, "prod")]
    [InlineData(2, "qa")]
    [InlineData(3, "dev")]
    [InlineData(-1, "dev")]
    public void The_active_environment_is_qa_for_2_production_for_1_and_development_otherwise(int active, string host)
    {
        var data = new PokerEditorData
        {
            activeEnvironment = (PokerEnvironment)active,
            development = { host = "dev" },
            production = { host = "prod" },
            QA = { host = "qa" },
        };

        Assert.Equal(host, data.GetActiveEnvironment().host);
    }

    [Fact]
    public void Overrides_apply_to_the_active_environment_and_skip_unset_or_bad_values()
    {
        var data = new PokerEditorData();
        var variables = new Dictionary<string, string>
        {
            [PokerEditorData.HostVariable] = "10.0.0.5",
            [PokerEditorData.PortVariable] = "70000",
            [PokerEditorData.KeyVariable] = "",
        };
        // Set before the overrides run, so the empty key variable has a value it could wrongly
        // wipe.
        data.development.key = "fromrecord";

        data.ApplyOverrides(name => variables.GetValueOrDefault(name));

        Assert.Equal("10.0.0.5", data.development.host);
        // 70000 is above 65535, the highest port number, so the preset 443 stays.
        Assert.Equal(443, data.development.port);
        Assert.Equal("fromrecord", data.development.key);
        // Only the active environment, here development, takes the host override; production keeps
        // its preset.
        Assert.Equal("127.0.0.1", data.production.host);
    }

    [Fact]
    public void An_environment_text_never_shows_its_key()
    {
        var environment = new TexasHoldem.Editor.Environment { key = "sekrit-value", host = "h", port = 1, scheme = "http" };
        Assert.Equal("http://h:1", environment.ToString());
    }
}
