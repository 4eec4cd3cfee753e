/*
 * Holds one row for each tested call in Rows, and runs two theories over the row names. The
 * success theory scripts the row's reply, makes the call and compares what the server recorded and
 * what the call returned with the row. The refusal theory scripts an error for the same id and
 * compares the fallback result and the log lines. AssertSinks checks those lines and strips their
 * prefixes, and FailureContainmentTests uses it too. A new call is covered by both theories once
 * it has a row.
 */
using Google.Protobuf;
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Rpc;
using M = global::Metagame;

namespace Client.Tests.MetagameCalls;

/// <summary>
/// Every remote call of the module against the stand-in server: the id, the channel and the exact payload
/// text it sends, what it returns on success, and on a refusal the failure text and the logs it reaches.
/// </summary>
public sealed class MetagameCallTableTests
{
    /// <summary>
    /// Names the sequence of log lines a refused call must write, as AssertSinks spells it out. C
    /// is an error line and then a crash line; WC and EC put a warning or an error line before
    /// those two; FtueChannel has three lines with FTUE prefixes of their own.
    /// </summary>
    public enum Sinks { C, WC, EC, FtueChannel }

    /// <summary>
    /// What one call must do. Reply is the message the server answers with, or null where the
    /// module ignores the content. Expected turns that message into the value the call should
    /// return, such as true, the message itself or a list taken from it. FailureText is the part of
    /// the log text before the error, and FailureResult is what a refused call returns. Payload and
    /// FailureText take the harness because some of them contain a user or device id that is known
    /// only once it has started.
    /// </summary>
    private sealed record Row(
        string Id,
        RpcChannel Channel,
        Func<MetagameHarness, string> Payload,
        IMessage? Reply,
        Func<MetagameHarness, Task<object?>> Call,
        Func<IMessage?, object?> Expected,
        Func<MetagameHarness, string> FailureText,
        Sinks Sinks,
        object? FailureResult);

    /// <summary>
    /// Payloads are compared exactly, so this is not interchangeable with "{ }", the empty message
    /// that GetChallenges and GetPlayersLeaderBoard send.
    /// </summary>
    private const string NoPayload = "";

    /// <summary>
    /// Club, Member and Scheduled must stay above Rows. Static fields are initialised in the order
    /// they are written, and the initialiser of Rows puts these messages into its replies, so below
    /// it they would still be null.
    /// </summary>
    private static readonly M.Club Club = new() { Id = "club1", Name = "Aces", Badge = "3", Status = M.ClubStatus.InviteOnly };

    private static readonly M.ClubMember Member = new()
    {
        UserId = "u2", Username = "bob", State = M.ClubMemberState.Admin, Wallet = new M.Wallet { Chips = 900 },
    };

    /// <summary>
    /// StartTime is in Unix seconds and is a 64-bit number in the schema, so the payloads write
    /// such a value in quotes: "1900000000".
    /// </summary>
    private static readonly M.ScheduledTable Scheduled = new()
    {
        Id = "st1", BigBlind = 200, MaxPlayers = 9, UserId = "u1", StartTime = 1_900_000_000, Reservations = { "u2" },
    };

    /// <summary>
    /// Builds the row of a call that only reports success: true when the server accepts, false when
    /// it refuses. Its reply is null, so the success theory answers with a text of unknown members,
    /// which the call has to accept.
    /// </summary>
    private static Row Send(string id, RpcChannel channel, string payload, Func<MetagameModule, Task<bool>> call,
        string failure, Sinks sinks) =>
        new(id, channel, _ => payload, null, async h => await call(h.Module), _ => true, _ => failure, sinks, false);

    /// <summary>
    /// Keyed by name, since an id can occur twice: 10000, 10005 and 10010 each have two rows that
    /// differ in channel, arguments or result. Payloads are the exact protobuf JSON text. 64-bit
    /// numbers are quoted ("bigBlind": "100") and 32-bit ones are not ("maxPlayers": 5),
    /// enumerations appear by schema name, and default values are left out, so
    /// CreateScheduledPrivateTable with fast set to false sends no "fast". Members follow the
    /// schema and not the arguments: UpdateClubRequest takes badge before nation but sends nation
    /// first. Failure texts are matched literally, so a change of wording in the module needs the
    /// same change here.
    /// </summary>
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["UpdateAvatarCode"] = Send("3", RpcChannel.Http, "{ \"avatarCode\": \"2,2,1,1,1,0,0\" }",
            m => m.UpdateAvatarCode("2,2,1,1,1,0,0"), "An error has occurred while updating the avatar code: ", Sinks.C),
        ["CreatePrivateTable"] = new("4", RpcChannel.Socket,
            _ => "{ \"bigBlind\": \"100\", \"maxPlayers\": 5, \"fast\": true, \"background\": \"TABLE_BACKGROUND_RAPID\", \"rebuyLimit\": 3 }",
            new Api.PrivateMatchCreateResponse { MatchInvites = { "m1", "m2" } },
            async h => await h.Module.CreatePrivateTable(100, true, 5, Api.TableBackground.Rapid, 3),
            reply => reply, _ => "An error has occurred while getting creating private table", Sinks.C, null),
        ["GetPrivateTableList"] = new("5", RpcChannel.Socket, _ => NoPayload,
            new Api.PrivateMatchListResponse
            {
                Matches = { new Api.PrivateMatchListResponse.Types.Match { Invite = "m1", BigBlind = 50, MaxPlayers = 9, UserIds = { "u1" } } },
            },
            async h => await h.Module.GetPrivateTableList(),
            reply => reply, _ => "An error has occurred while getting private table list", Sinks.C, null),
        ["GetPlayerProfile"] = new("10000", RpcChannel.Http, _ => NoPayload,
            new M.Profile { Level = 7, DisplayName = "Ann", Wallet = new M.Wallet { Chips = 5 } },
            async h => await h.Module.GetPlayerProfile(), _ => true,
            _ => "An error has occurred while retrieving player profile: ", Sinks.EC, false),
        ["GetPlayerProfile(session)"] = new("10000", RpcChannel.Http, _ => NoPayload,
            new M.Profile { Level = 3, DisplayName = "Other" },
            async h => await h.Module.GetPlayerProfile(h.OtherSession!), reply => reply,
            h => "An error has occurred while retrieving player profile with session: " + h.OtherSession!.UserId + " , error: ",
            Sinks.WC, null),
        ["GetGlobalInfo"] = new("10001", RpcChannel.Http, _ => NoPayload, new M.GlobalInfo { CcuCount = 12 },
            async h => await h.Module.GetGlobalInfo(), _ => true,
            _ => "An error has occurred while retrieving global info: ", Sinks.WC, false),
        ["GetChallenges"] = new("10002", RpcChannel.Socket, _ => "{ }", new M.ChallengeSets { CurrentTimeSec = 10 },
            async h => await h.Module.GetChallenges(), _ => true,
            _ => "An error has occurred while retrieving challenges: ", Sinks.WC, false),
        ["ClaimChallenge"] = Send("10003", RpcChannel.Socket, "{ \"challengeSetId\": \"s1\", \"challengeId\": \"c1\" }",
            m => m.ClaimChallenge("c1", "s1"), "Claim challenge: c1 failed : ", Sinks.EC),
        ["UpdateFtueIndex"] = new("10005", RpcChannel.Http, _ => "{ \"flow\": 1, \"step\": 2 }",
            new M.Ftue { Flow = 1, Step = 2, MaxFlowStep = { { 0, 2 }, { 1, 6 } } },
            async h => await h.Module.UpdateFtueIndex(new FtueData { FlowIndex = 1, StepIndex = 2 }), reply => reply,
            _ => "An error has occurred while updating ftue step: ", Sinks.FtueChannel, null),
        ["FtueStep"] = Send("10005", RpcChannel.Socket, NoPayload, m => m.FtueStep(),
            "An error has occurred while trying to move on the next FTUE step: ", Sinks.WC),
        ["ClaimFreeChips"] = Send("10006", RpcChannel.Http, NoPayload, m => m.ClaimFreeChips(),
            "An error has occurred while claiming free chips: ", Sinks.C),
        ["ClaimDailyReward"] = Send("10007", RpcChannel.Http, NoPayload, m => m.ClaimDailyReward(),
            "An error has occurred while claiming streak: ", Sinks.WC),
        ["SetPushDevicesPrefs"] = new("10009", RpcChannel.Socket,
            h => "{ \"deviceId\": \"" + h.Nakama.DeviceId + "\", \"pushTokenAndroid\": \"push-1\", \"preferences\": { \"challenges\": true, \"offers\": true } }",
            null, async h => await h.Module.SetPushDevicesPrefs("push-1", new M.PushDevicePreferences { Challenges = true, Offers = true }),
            _ => true, _ => "An error has occurred while set push devices prefs: ", Sinks.C, false),
        ["ValidateReceipt"] = Send("10010", RpcChannel.Http,
            "{ \"receipt\": \"receipt-1\", \"redeemedOffer\": \"OFFER_CODE_DOUBLE_CHIPS\", \"transactionId\": \"tx-1\" }",
            m => m.ValidateReceipt("receipt-1", M.OfferCode.DoubleChips, "tx-1"),
            "An error has occurred while validating the receipt: ", Sinks.C),
        ["CheckReceipt"] = new("10010", RpcChannel.Http,
            _ => "{ \"receipt\": \"receipt-1\", \"redeemedOffer\": \"OFFER_CODE_PIGGY_BANK\", \"transactionId\": \"tx-1\" }",
            null, async h => await h.Module.CheckReceipt("receipt-1", M.OfferCode.PiggyBank, "tx-1"),
            _ => TexasHoldem.Store.ReceiptCheck.Accepted, _ => "An error has occurred while validating the receipt: ", Sinks.C,
            TexasHoldem.Store.ReceiptCheck.Refused),
        ["ClaimFreeMysteryChips"] = Send("10011", RpcChannel.Http, "{ \"token\": \"mystery-1\" }",
            m => m.ClaimFreeMysteryChips("mystery-1"), "An error has occurred while claiming free Mystery chips: ", Sinks.C),
        ["ListRecommendedClubs"] = new("10012", RpcChannel.Http, _ => "{ \"name\": \"Ac\", \"nation\": \"US\" }",
            new M.ClubListResponse { Clubs = { Club } }, async h => await h.Module.ListRecommendedClubs("Ac", "US"),
            reply => ((M.ClubListResponse)reply!).Clubs.ToList(),
            _ => "An error has occurred while listing recmmended clubs: ", Sinks.C, null),
        ["CreateClubRequest"] = new("10013", RpcChannel.Http,
            _ => "{ \"name\": \"Aces\", \"description\": \"Fun\", \"nation\": \"US\", \"badge\": \"3\", \"status\": \"CLUB_STATUS_INVITE_ONLY\" }",
            new M.ClubCreateResponse { Club = Club },
            async h => await h.Module.CreateClubRequest("Aces", "Fun", "3", "US", M.ClubStatus.InviteOnly),
            reply => ((M.ClubCreateResponse)reply!).Club, _ => "An error has occurred while Creating a club: ", Sinks.C, null),
        ["JoinClubRequest"] = new("10014", RpcChannel.Http, _ => "{ \"id\": \"club1\", \"invitationToken\": \"invite-1\" }",
            new M.ClubJoinResponse { Club = Club }, async h => await h.Module.JoinClubRequest("club1", "invite-1"),
            reply => ((M.ClubJoinResponse)reply!).Club, _ => "An error has occurred while Joining a club: ", Sinks.C, null),
        ["LeaveClubRequest"] = Send("10015", RpcChannel.Http, "{ \"id\": \"club1\" }", m => m.LeaveClubRequest("club1"),
            "An error has occurred while Leaving a club: ", Sinks.C),
        ["InviteToClubRequest"] = new("10016", RpcChannel.Http, _ => "{ \"inviteUserId\": \"u2\" }",
            new M.ClubInviteResponse { InviteToken = "invite-2" }, async h => await h.Module.InviteToClubRequest("u2"),
            _ => "invite-2", _ => "An error has occurred while Inviting a user to a club: ", Sinks.C, null),
        ["DeleteClubRequest"] = Send("10017", RpcChannel.Http, "{ \"id\": \"club1\" }", m => m.DeleteClubRequest("club1"),
            "An error has occurred while Deleting a club: ", Sinks.C),
        ["ListClubMembersRequest"] = new("10018", RpcChannel.Http, _ => "{ \"id\": \"club1\" }",
            new M.ClubMembersListResponse { Members = { Member } }, async h => await h.Module.ListClubMembersRequest("club1"),
            reply => ((M.ClubMembersListResponse)reply!).Members.ToList(),
            _ => "An error has occurred while listing club members: ", Sinks.C, null),
        ["ListRecommendedPlayersForClubRequest"] = new("10019", RpcChannel.Http, _ => "{ \"id\": \"club1\" }",
            new M.ClubMembersRecommendResponse { Members = { Member } },
            async h => await h.Module.ListRecommendedPlayersForClubRequest("club1"),
            reply => ((M.ClubMembersRecommendResponse)reply!).Members.ToList(),
            _ => "An error has occurred while listing recmmended players to a club: ", Sinks.C, null),
        ["GetMyClub"] = new("10020", RpcChannel.Http, _ => NoPayload, new M.ClubGetResponse { Clubs = { Club } },
            async h => await h.Module.GetMyClub(), reply => ((M.ClubGetResponse)reply!).Clubs.ToList(),
            _ => "An error has occurred while getting my club: ", Sinks.C, null),
        ["UpdateClubRequest"] = Send("10021", RpcChannel.Http,
            "{ \"id\": \"club1\", \"name\": \"Aces2\", \"description\": \"Desc\", \"nation\": \"FR\", \"badge\": \"4\" }",
            m => m.UpdateClubRequest("club1", "Aces2", "Desc", "4", "FR"), "An error has occurred while Updating a club: ", Sinks.C),
        ["SubmitUserFeedbackOnRateApp"] = Send("10022", RpcChannel.Http, "{ \"score\": 1, \"message\": \"Nice\" }",
            m => m.SubmitUserFeedbackOnRateApp("Nice", 1), "An error has occurred while submitting rate app feedback: ", Sinks.C),
        ["ClaimRateAppFreeChipsReward"] = Send("10023", RpcChannel.Http, "{ \"token\": \"rate-1\" }",
            m => m.ClaimRateAppFreeChipsReward("rate-1"), "An error has occurred while Claiming rate app free chips: ", Sinks.C),
        ["GetScheduledPrivateTableList"] = new("10024", RpcChannel.Socket, _ => NoPayload,
            new M.ScheduledTableList { Tables = { Scheduled } }, async h => await h.Module.GetScheduledPrivateTableList(),
            reply => reply, _ => "An error has occurred while getting getting scheduled private table list", Sinks.C, null),
        ["CreateScheduledPrivateTable"] = new("10025", RpcChannel.Socket,
            _ => "{ \"bigBlind\": \"200\", \"maxPlayers\": 9, \"background\": \"TABLE_BACKGROUND_CLASSIC\", \"rebuyLimit\": 2, \"startTime\": \"1900000000\", \"repeat\": \"SCHEDULED_TABLE_REPEAT_WEEKLY\" }",
            Scheduled,
            async h => await h.Module.CreateScheduledPrivateTable(200, false, 9, Api.TableBackground.Classic, 2,
                M.ScheduledTableRepeat.Weekly, 1_900_000_000),
            reply => reply, _ => "An error has occurred while getting creating private table ", Sinks.C, null),
        ["DeletePrivateTable"] = Send("10026", RpcChannel.Socket, "{ \"id\": \"st1\" }", m => m.DeletePrivateTable("st1"),
            "An error has occurred while deleting scheduled private table list", Sinks.C),
        ["GetClubPlayerToInvite"] = new("10027", RpcChannel.Http, _ => "{ \"displayName\": \"bob\" }",
            new M.ClubMembersGetResponse
            {
                Members = { new M.ClubMembersGetResponse.Types.ClubMemberIsMember { Member = Member, IsMember = true } },
            },
            async h => await h.Module.GetClubPlayerToInvite("bob"), reply => ((M.ClubMembersGetResponse)reply!).Members.ToList(),
            _ => "An error has occurred while searching for a player to invite: ", Sinks.C, null),
        ["EditScheduledPrivateTable"] = new("10028", RpcChannel.Socket,
            _ => "{ \"id\": \"st1\", \"bigBlind\": \"400\", \"maxPlayers\": 5, \"fast\": true, \"background\": \"TABLE_BACKGROUND_RAPID\", \"rebuyLimit\": 1, \"startTime\": \"1900000100\", \"repeat\": \"SCHEDULED_TABLE_REPEAT_MONTHLY\" }",
            Scheduled,
            async h => await h.Module.EditScheduledPrivateTable("st1", 400, true, 5, Api.TableBackground.Rapid, 1,
                M.ScheduledTableRepeat.Monthly, 1_900_000_100),
            reply => reply, _ => "An error has occurred while editing private table list", Sinks.C, null),
        ["ReserveScheduledTable"] = new("10029", RpcChannel.Socket, h => "{ \"id\": \"st1\", \"userId\": \"" + h.UserId + "\" }",
            null, async h => await h.Module.ReserveScheduledTable("st1"), _ => true,
            _ => "An error has occurred while reserving scheduled table", Sinks.C, false),
        ["UnreserveScheduledTable"] = new("10030", RpcChannel.Socket, h => "{ \"id\": \"st1\", \"userId\": \"" + h.UserId + "\" }",
            null, async h => await h.Module.UnreserveScheduledTable("st1"), _ => true,
            _ => "An error has occurred while reserving scheduled table", Sinks.C, false),
        ["GetClubLeaderBoard"] = new("10032", RpcChannel.Http, _ => NoPayload,
            new M.ClubGetResponse { Clubs = { new M.Club { Id = "c9", Rank = 1, TrophyCount = 40 } } },
            async h => await h.Module.GetClubLeaderBoard(), reply => ((M.ClubGetResponse)reply!).Clubs.ToList(),
            _ => "An error has occurred while getting club leaderboard ranking list: ", Sinks.C, null),
        ["GetPlayersLeaderBoard"] = new("10033", RpcChannel.Http, _ => "{ }",
            new M.TopPlayerTrophiesResponse { PlayerTrophies = { new M.PlayerTrophy { UserId = "u3", Rank = 1, TrophyCount = 9 } } },
            async h => await h.Module.GetPlayersLeaderBoard(),
            reply => ((M.TopPlayerTrophiesResponse)reply!).PlayerTrophies.ToList(),
            _ => "An error has occurred while getting Players leaderboard ranking list: ", Sinks.C, null),
    };

    /// <summary>
    /// The theories take names, not rows: Row is private and holds delegates, while a plain string
    /// lets the test runner list and run each case separately.
    /// </summary>
    public static TheoryData<string> RowNames => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void A_call_sends_its_id_and_text_on_its_channel_and_returns_the_reply(string name)
    {
        var row = Rows[name];
        using var h = MetagameHarness.Start();
        // Needed by the GetPlayerProfile(session) row, whose call and failure text both read it.
        // It is set for every row so that the theory needs no special case.
        h.OtherSession = h.OtherAccountSession();
        // Members the schema lacks are skipped whatever their shape.
        h.Reply(row.Id, RpcReply.Ok(row.Reply == null
            ? "{ \"unknown\": [1, { \"a\": null }] }"
            : ProtoJsonWithUnknownMember(row.Reply)));
        // Comes after the set-up, so that whatever starting the harness sent is not counted and
        // Single below sees the row's call alone.
        h.Server.Record.Clear();

        var result = h.Run(() => row.Call(h));

        var call = Assert.Single(h.Server.Record.Rpcs());
        Assert.Equal(row.Id, call.Id);
        Assert.Equal(row.Channel, call.Channel);
        // A text comparison, so the order of members, the spacing and the quoting all count.
        Assert.Equal(row.Payload(h), call.Payload);
        // Protobuf messages compare by field values and lists element by element, so a reply that
        // was parsed afresh equals the row's message. The extra member added to the reply must
        // therefore leave no trace in the result.
        Assert.Equal(row.Expected(row.Reply), result);
        // Other sinks, such as "info", stay allowed, because a successful call may still report
        // progress there.
        Assert.DoesNotContain(h.Lines, l => l.Sink is "error" or "warning" or "crash");
    }

    [Theory]
    [MemberData(nameof(RowNames))]
    public void A_refused_call_writes_its_text_and_the_error_to_its_logs_in_order(string name)
    {
        var row = Rows[name];
        using var h = MetagameHarness.Start();
        h.OtherSession = h.OtherAccountSession();
        // InvalidArgument corresponds to HTTP status 400, the number expected further down for
        // calls over HTTP.
        h.Reply(row.Id, RpcReply.Error(GrpcCode.InvalidArgument, "refused by the test"));

        var result = h.Run(() => row.Call(h));

        // False for calls that return a bool, Refused for CheckReceipt and null for calls that
        // return data.
        Assert.Equal(row.FailureResult, result);
        // The text comes back without its sink prefixes, so the same FailureText fits whichever
        // sequence the row names.
        var text = AssertSinks(row.Sinks, h.Lines);
        Assert.StartsWith(row.FailureText(h), text);
        // What follows the fixed text is the exception as the module wrote it. For ClaimFreeChips
        // that is all after "An error has occurred while claiming free chips: ".
        var error = text[row.FailureText(h).Length..];
        // The channel decides the type of the exception: an HTTP call fails with an API exception
        // that carries the status, a socket call with a WebSocketException.
        Assert.StartsWith(row.Channel == RpcChannel.Http ? "ApiResponseException(StatusCode=400" : "System.Net.WebSockets.WebSocketException", error);
        // On both channels the server's own message has to survive into the log.
        Assert.Contains("refused by the test", error);
    }

    /// <summary>Checks the order of the sinks and returns the failure text they all carry.</summary>
    internal static string AssertSinks(Sinks sinks, IReadOnlyList<(string Sink, string Text)> lines)
    {
        string text;
        // Each case checks the number of lines first, so an additional line fails the test as
        // surely as a missing one. The text is taken from the first line, and the later lines must
        // repeat it exactly.
        switch (sinks)
        {
            // For a text T the lines are error "[Info] T" and then crash "T".
            case Sinks.C:
                Assert.Equal(2, lines.Count);
                Assert.Equal("error", lines[0].Sink);
                Assert.StartsWith("[Info] ", lines[0].Text);
                text = lines[0].Text["[Info] ".Length..];
                Assert.Equal(("crash", text), lines[1]);
                break;
            // The two differ only in the sink of the first line, which carries the bare text T.
            // Error "[Info] T" and crash "T" follow, as in the shorter sequence.
            case Sinks.WC:
            case Sinks.EC:
                Assert.Equal(3, lines.Count);
                Assert.Equal(sinks == Sinks.WC ? "warning" : "error", lines[0].Sink);
                text = lines[0].Text;
                Assert.Equal(("error", "[Info] " + text), lines[1]);
                Assert.Equal(("crash", text), lines[2]);
                break;
            // Handles FtueChannel, and would also take any value added to Sinks without a case of
            // its own. For a text T the lines are error "[FTUE] T", error "[Info] FTUE: T" and
            // crash "FTUE: T"; the first prefix has brackets and the other two a colon.
            default:
                Assert.Equal(3, lines.Count);
                Assert.Equal("error", lines[0].Sink);
                Assert.StartsWith("[FTUE] ", lines[0].Text);
                text = lines[0].Text["[FTUE] ".Length..];
                Assert.Equal(("error", "[Info] FTUE: " + text), lines[1]);
                Assert.Equal(("crash", "FTUE: " + text), lines[2]);
                break;
        }
        return text;
    }

    /// <summary>
    /// Writes the message as JSON with a nested member in front that no schema knows, so a
    /// successful read also proves that the reader skips an unknown object and array and then still
    /// finds the known members.
    /// </summary>
    private static string ProtoJsonWithUnknownMember(IMessage message)
    {
        var text = Protocol.ProtoJson.Write(message);
        // Relies on the writer starting an object with a brace and a space, the two characters
        // that text[2..] cuts off: { "id": "club1" } becomes { "extra": { "deep": [true] }, "id":
        // "club1" }. An empty message has no member to follow the comma, so it gets a text of its
        // own; otherwise the result would end in a trailing comma, which is not valid JSON.
        return text == "{ }" ? "{ \"extra\": { \"deep\": [true] } }" : "{ \"extra\": { \"deep\": [true] }, " + text[2..];
    }
}
