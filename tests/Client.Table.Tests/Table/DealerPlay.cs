using Client.Tests.Shell;
using StandInServer.Tables;
using TexasHoldem.UI;

namespace Client.Tests.Table;

/// <summary>The quick dealer the table tests play against, and the player's moves at its tables.</summary>
internal static class DealerPlay
{
    /// <summary>Bots that act at once, the next hand 2 s after a showdown and 1 s after a fold, three at each new table.</summary>
    public static void Prepare(StandInServer.StandInGameServer server)
    {
        var tables = TableWorld.Of(server);
        tables.Timing = TableTiming.Immediate with { AfterShowdown = TimeSpan.FromSeconds(2), AfterFold = TimeSpan.FromSeconds(1) };
        tables.BotsAtNewTable = 3;
    }

    /// <summary>A client at the quick dealer's lobby, with the tile of <paramref name="mode"/> ready to play.</summary>
    public static async Task<(ClientHarness Client, LobbyTableUI Tile)> Lobby(Api.TableMode mode)
    {
        var client = await ClientHarness.StartAsync(prepare: Prepare);
        return (client, client.WaitForPlayableTile(mode));
    }

    /// <summary>My turn: check when offered, else call; or fold when asked to.</summary>
    public static void Act(GameScreen screen, bool fold = false)
    {
        if (fold && screen.foldButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnFoldButtonClick(false);
        }
        else if (screen.checkButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnCheckButtonClick(false);
        }
        else if (screen.callButton is { Element.ActiveInHierarchy: true })
        {
            screen.OnCallButtonClick(false);
        }
    }

    public static int HandsDealt(ClientHarness client, string userId) =>
        TableWorld.Of(client.Server!).Log.SentTo(userId).Count(e => e.Code == Api.OpCode.Hand);
}
