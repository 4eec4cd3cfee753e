using Client.Tests.Shell;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>The lobby tour's first chips against the wallet the lobby has loaded.</summary>
public sealed class LobbyTourHeaderTests
{
    [Fact]
    public async Task The_first_chips_pop_up_promises_the_wallet_the_header_then_shows()
    {
        await using var client = await ClientHarness.StartAsync();
        var menu = client.WaitForLobby();
        client.Coordinator!.metagameModule.playerWallet!.Chips = 20_000;
        var flow = client.OnMain(() =>
        {
            var controller = FtueFlowScreen.Create().Screen.FlowController;
            return FtueFlows.Flow<MainMenuFtueFlow>(controller, "MainMenuFtueFlow", MainMenuFtueFlow.BuildSteps);
        });
        var step = Assert.IsType<MainMenuFlowStep3>(flow.Steps[1]);
        client.OnMain(() =>
        {
            step.Element.SetActive(true);
            step.EnableStep();
        });
        client.RunFrames(30);
        client.OnMain(step.OnCollectClicked);

        // What the pop-up said it gives is what the header shows once collected.
        Assert.Equal("$20,000", step.collectAmountText.Text);
        Assert.Equal("$20,000", menu.chipsText!.Text);
    }
}
