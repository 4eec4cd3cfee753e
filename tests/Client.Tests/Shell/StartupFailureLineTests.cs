/*
 * Makes sign-in fail in three ways and checks that the log and the pop-up report the same cause.
 * The failure's name decides whether a server is started and which replies Script queues on it,
 * and the expected fragment is then looked for in both places. The log capture is opened before
 * the client starts, so it covers the whole start-up.
 */
using Client.Tests.Core;
using StandInServer;
using StandInServer.Core;
using TexasHoldem.Scenes;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Shell;

// A start-up that cannot sign in says once what failed and where, and blames nothing else.
public class StartupFailureLineTests
{
    /// <summary>
    /// The first value ties a row to the code below: "unreachable" turns the server off, and the
    /// others must match a case in Script. A name without a case would queue no refusal, and the
    /// wait for the pop-up would have nothing to end it.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "unreachable", " cannot be reached (" },
        { "key refused", " refused the server key (401: Server key invalid)" },
        { "account refused", " refused the account (403: Account creation is closed.)" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_start_up_writes_one_line_naming_the_failure_and_the_server(string failure, string expected)
    {
        using var log = new LogCapture();
        await using var client = await ClientHarness.StartAsync(withServer: failure != "unreachable", prepare: server => Script(server, failure));
        client.RunUntil(() => client.VisiblePopUp != null, what: "start-up failure pop-up");
        // More frames after the pop-up, so a repeated or late error line would still be caught.
        client.RunFrames(10);

        var address = client.Coordinator!.nakamaService.ServerAddress();
        var line = Assert.Single(log.Errors, l => l.Contains(expected));
        Assert.Contains("the game server at " + address, line);
        Assert.DoesNotContain(log.Errors.Concat(log.Warnings), l => l.Contains("IronSource"));
        // No error text may occur twice, whatever it says; the check above only covers lines with
        // the expected fragment.
        Assert.Equal(log.Errors.Distinct().Count(), log.Errors.Count);
        Assert.All(log.Errors, l => Assert.DoesNotContain('\n', l));
        // The pop-up's title, and under it what failed and where, as the line says.
        var shown = client.VisiblePopUp!.titleText!.Text;
        Assert.StartsWith(UIManager.TXT_TITLE_SOMETHING_WENT_WRONG + "\nThe game server at " + address, shown);
        Assert.Contains(expected, shown);
        Assert.EndsWith(").", shown);
    }

    /// <summary>
    /// Runs before the client starts. Each queued failure answers one request to that path, in the
    /// order queued, and the status in the expected text follows from the code: Unauthenticated
    /// shows as 401 and PermissionDenied as 403.
    /// </summary>
    private static void Script(StandInGameServer server, string failure)
    {
        switch (failure)
        {
            case "key refused":
                server.FailNextHttp("POST", "v2/account/authenticate/device", GrpcCode.Unauthenticated, "Server key invalid");
                break;
            case "account refused":
                // The unknown device's first answer, then the refused creation.
                server.FailNextHttp("POST", "v2/account/authenticate/device", GrpcCode.NotFound, "User account not found.");
                server.FailNextHttp("POST", "v2/account/authenticate/device", GrpcCode.PermissionDenied, "Account creation is closed.");
                break;

        }
    }
}
