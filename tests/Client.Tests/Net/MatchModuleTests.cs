using Google.Protobuf;
using Nakama;
using Protocol;
using StandInServer.Recording;
using StandInServer.Rpc;

namespace Client.Tests.Net;

public class MatchModuleTests
{
    [Fact]
    public void Every_handled_opcode_raises_its_own_event_on_the_main_thread_in_arrival_order_and_others_raise_nothing()
    {
        using var rig = LinkRig.StartConnected(out _);
        var match = rig.JoinNewMatch();
        // The handlers must be attached before the first push, since a state handled earlier would
        // be missing from the log.
        var (log, threads) = RecordTableEvents(rig.Match);
        // Both banter messages carry the same body, so only the sender id can tell them apart in
        // the log.
        var ann = rig.Server.Accounts.Create("ann-device").Id;
        var bob = rig.Server.Accounts.Create("bob-device").Id;

        // Waits for each push to end before the next starts, which fixes the order the log is
        // compared with.
        void Push(Api.OpCode op, IMessage body, string? sender = null) =>
            rig.Complete(rig.Server.PushMatchStateAsync(match.Id, (long)op, body, senderUserId: sender));

        Push(Api.OpCode.Banter, new Api.Banter { Emote = Api.Emote.Happy }, ann);
        Push(Api.OpCode.Banter, new Api.Banter { Emote = Api.Emote.Happy }, bob);
        // The position repeats the opcode number, so the log shows which opcode reached which
        // event: Fold is 2 and must give "folded:2", Allin is 6 and must give "allin:6".
        for (var op = Api.OpCode.Fold; op <= Api.OpCode.Allin; op++)
        {
            Push(op, new Api.Action { Position = (uint)op });
        }

        // The same trick for the seat messages, opcodes 7 to 10, whose bodies are player lists.
        for (var op = Api.OpCode.Sat; op <= Api.OpCode.Rebought; op++)
        {
            Push(op, new Api.Players { Players_ = { new Api.Player { Position = (uint)op } } });
        }

        Push(Api.OpCode.Table, new Api.Table { BuyIn = new Api.BuyIn { Min = 400 } });
        Push(Api.OpCode.Hand, new Api.Hand { Id = 12 });
        Push(Api.OpCode.PocketCards, new Api.PocketCards { Strength = 13 });
        Push(Api.OpCode.HandStrength, new Api.PocketCards { Strength = 77 });
        // These carry a body that parses as a hand. Were one of them dispatched as such,
        // "hand:666" would turn up in the log.
        foreach (var ignored in new long[] { 0, 15, 999, 1000, 1001, 17, -2 })
        {
            rig.Complete(rig.Server.PushMatchStateAsync(match.Id, ignored, new Api.Hand { Id = 666 }));
        }

        // Pushed last as a marker: with order kept, its event means that the ignored opcodes
        // before it have already been dealt with.
        Push(Api.OpCode.QueuedActions, new Api.QueuedActions { CallAmount = 20 });
        rig.PumpUntil(() => log.Contains("queued:20"));

        Assert.Equal(
        [
            "banter:Happy:" + ann, "banter:Happy:" + bob,
            "folded:2", "checked:3", "called:4", "raised:5", "allin:6",
            "sat:7", "stood:8", "busted:9", "rebought:10",
            "table:400", "hand:12", "pocket:13", "strength:77", "queued:20",
        ], log);
        Assert.All(threads, id => Assert.Equal(rig.MainThreadId, id));
    }

    /// <summary>
    /// The handled numbers are 1 to 14 and 16, with a gap at 15. The last row is 2 to the power 32
    /// plus 2: cut down to 32 bits it would become 2 and pass for Fold, so the check has to use the
    /// full long.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(1L, true)]
    [InlineData(14L, true)]
    [InlineData(15L, false)]
    [InlineData(16L, true)]
    [InlineData(999L, false)]
    [InlineData(1000L, false)]
    [InlineData(1001L, false)]
    [InlineData(4294967298L, false)]
    public void Only_the_table_opcodes_are_queued_at_all(long opCode, bool handled)
    {
        Assert.Equal(handled, MatchModule.IsHandledOpCode(opCode));
    }

    [Fact]
    public void An_unparsable_state_is_dropped_with_an_error_line_without_its_payload_and_later_states_still_arrive()
    {
        using var rig = LinkRig.StartConnected(out _);
        var match = rig.JoinNewMatch();
        var hands = new List<long>();
        var pockets = 0;
        rig.Match.OnHandReceived += h => hands.Add(h.Id);
        rig.Match.OnPocketCardsReceived += _ => pockets++;

        // Two kinds of bad payload: the first is broken JSON, the second is well-formed JSON with
        // an enum name that does not exist. The valid hand after them shows that neither stops the
        // handling of later states.
        rig.Complete(rig.Server.PushMatchStateAsync(match.Id, 12, "{ \"id\": \"secret-1\" trailing"));
        rig.Complete(rig.Server.PushMatchStateAsync(match.Id, 13, "{ \"bestHandRank\": \"HAND_RANK_SECRET\" }"));
        rig.Complete(rig.Server.PushMatchStateAsync(match.Id, 12, new Api.Hand { Id = 5 }));
        rig.PumpUntil(() => hands.Count == 1);

        Assert.Equal([5L], hands);
        Assert.Equal(0, pockets);
        var errors = rig.Log.Errors;
        Assert.Contains(errors, e => e.Contains("opcode 12"));
        Assert.Contains(errors, e => e.Contains("opcode 13"));
        // The error line may name the opcode but not quote the payload. Ignoring case covers both
        // "secret-1" and "HAND_RANK_SECRET".
        Assert.DoesNotContain(errors, e => e.Contains("secret", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void States_of_a_table_not_joined_last_or_already_left_raise_nothing()
    {
        using var rig = LinkRig.StartConnected(out _);
        // The first match is not left before the second is joined, so the client itself has to
        // tell the states of the two apart.
        var earlier = rig.JoinNewMatch();
        var current = rig.JoinNewMatch();
        var hands = new List<long>();
        rig.Match.OnHandReceived += h => hands.Add(h.Id);
        // Read before the three pushes, so a count of queued + 3 means that each has reached the
        // queue. The state of the earlier match counts as well: it is queued like the others and
        // raises nothing when handled.
        var queued = rig.Match.MatchStatesQueued;

        rig.Complete(rig.Server.PushMatchStateAsync(earlier.Id, (long)Api.OpCode.Hand, new Api.Hand { Id = 1 }));
        rig.Complete(rig.Server.PushMatchStateAsync(current.Id, (long)Api.OpCode.Hand, new Api.Hand { Id = 2 }));
        // Hand 2 was pushed after hand 1, so once it is seen, hand 1 has had its turn and was
        // dropped.
        rig.PumpUntil(() => hands.Contains(2));
        Assert.Equal([2L], hands);

        // A state already received but not yet handled when the player leaves is the left table's: no frame runs
        // from its push to the leave (a push waited for by stepping frames may be handled before it ends), and the
        // count waited for is the third state's, whatever the count read after the second was.
        var push = rig.Server.PushMatchStateAsync(current.Id, (long)Api.OpCode.Hand, new Api.Hand { Id = 3 });
        Assert.True(SpinWait.SpinUntil(() => push.IsCompleted, LinkRig.Guard) && push.IsCompletedSuccessfully);
        Assert.True(SpinWait.SpinUntil(() => rig.Match.MatchStatesQueued >= queued + 3, LinkRig.Guard));
        rig.OnMain(rig.Match.LeaveTable);
        // The third state is in the queue by now; these frames give it the chance to be raised
        // wrongly.
        for (var i = 0; i < 10; i++)
        {
            rig.Host.Step();
        }

        Assert.Equal([2L], hands);
    }

    /// <summary>
    /// Each row holds the reply, the error code and the expected match id. The code is used only
    /// when the reply is null, and an empty id means that the search must fail.
    /// </summary>
    public static TheoryData<string?, int, string> FindTableReplies => new()
    {
        { "{ \"matchInvites\": [ \"m-1\", \"m-2\" ] }", 0, "m-1" },
        { "{ \"matchInvites\": [ \"m-3\" ], \"unknownField\": 1 }", 0, "m-3" },
        { "{ }", 0, "" },
        { "not json", 0, "" },
        { null, 13, "" },
        { null, 5, "" },
    };

    [Theory]
    [MemberData(nameof(FindTableReplies))]
    public void FindTable_takes_the_first_invitation_and_reports_every_failure(string? reply, int errorCode, string expected)
    {
        using var rig = LinkRig.StartConnected(out _);
        // Registers the answer before the search starts: an rpc error for a null reply, otherwise
        // the text as it stands, even when it is not JSON.
        rig.Server.Rpc.Register("2", reply == null ? RpcReply.Error(errorCode, "no table for you") : RpcReply.Ok(reply));
        var request = new Api.UpsertMatchRequest { TableMode = Api.TableMode.Rapid, BigBlind = 200, MaxPlayers = 5, Fast = true };
        var metadata = new Dictionary<string, string> { ["hand_strength"] = "true", ["rebuy"] = "false", ["buyin"] = "4000" };
        var found = new List<(string Id, Api.TableMode Mode, Dictionary<string, string>? Metadata)>();
        var failed = 0;
        rig.Match.OnFindTableSuccess += (id, mode, meta) => found.Add((id, mode, meta));
        rig.Match.OnFindTableFailed += () => failed++;

        var matchId = rig.Run(() => rig.Match.FindTable(request, metadata));

        Assert.Equal(expected, matchId);
        var sent = Assert.Single(rig.Server.Record.Rpcs("2"));
        // The search has to go over the socket, with the request written by ProtoJson as its
        // payload.
        Assert.Equal(RpcChannel.Socket, sent.Channel);
        Assert.Equal(ProtoJson.Write(request), sent.Payload);
        if (expected.Length > 0)
        {
            var success = Assert.Single(found);
            Assert.Equal((expected, Api.TableMode.Rapid), (success.Id, success.Mode));
            // The caller's own dictionary is handed on to the event, not a copy of it.
            Assert.Same(metadata, success.Metadata);
            Assert.Equal(0, failed);
            Assert.Equal(expected, rig.Match.GetMatchId());
        }
        else
        {
            // An empty invitation list, an unreadable reply and an rpc error end alike: an empty
            // id is returned, the failure event is raised once and no match id is kept.
            Assert.Empty(found);
            Assert.Equal(1, failed);
            Assert.Null(rig.Match.GetMatchId());
            Assert.Contains(rig.Crash.Lines, l => l.StartsWith("Finding table failed: "));
            Assert.Contains(rig.Log.Infos, l => l.StartsWith("Finding table failed ( "));
        }
    }

    /// <summary>
    /// A null request is turned away before any search: the result is empty and a line is logged,
    /// but the failure event is not raised. The rig need not be connected for this.
    /// </summary>
    [Fact]
    public void FindTable_without_a_request_only_logs()
    {
        using var rig = LinkRig.Start();
        var failed = 0;
        rig.Match.OnFindTableFailed += () => failed++;

        Assert.Equal(string.Empty, rig.Run(() => rig.Match.FindTable(null, null)));

        Assert.Equal(0, failed);
        Assert.Contains("[Info] Match Request is null!", rig.Log.Errors);
    }

    [Fact]
    public void Joining_sending_and_leaving_go_to_the_joined_match_and_nothing_is_sent_before_a_join()
    {
        using var rig = LinkRig.StartConnected(out _);
        var left = new List<string>();
        rig.Match.OnTableLeftSuccess += () => left.Add("left");
        rig.Match.OnTableLeftFailed += () => left.Add("leave failed");

        // Before a join there is no match to address. Leaving raises the failure event, while
        // sending raises none and shows only in the log and the crash lines, so the pump waits for
        // both signs.
        rig.OnMain(rig.Match.LeaveTable);
        rig.OnMain(() => rig.Match.SendMatchMessageOnlyOpCode(Api.OpCode.Fold));
        rig.PumpUntil(() => left.Count == 1 && rig.Crash.Lines.Any(l => l.StartsWith("Sending match message failed: ")));
        Assert.Equal(["leave failed"], left);
        Assert.Contains(rig.Log.Errors, l => l.StartsWith("[Info] Send match message failed: "));

        var metadata = new Dictionary<string, string> { ["hand_strength"] = "false", ["rebuy"] = "true", ["buyin"] = "1500" };
        var match = rig.JoinNewMatch(metadata);
        Assert.Same(match, rig.Match.GetCurrentMatch());
        // Compared by content, since this metadata is what the server received with the join.
        Assert.Equal(metadata, rig.WaitForRecord<MatchJoinReceived>().Metadata);

        rig.OnMain(() => rig.Match.SendMatchMessage(Api.OpCode.Raised, new Api.Raise { Amount = 1500 }));
        rig.OnMain(() => rig.Match.SendMatchMessageOnlyOpCode(Api.OpCode.Fold));
        rig.OnMain(() => rig.Match.SendMatchMessage(Api.OpCode.Banter, new Api.Banter { Emote = Api.Emote.Kiss }));
        rig.PumpUntil(() => rig.Server.Record.OfType<MatchDataReceived>().Count == 3);
        // Protobuf JSON writes 64-bit integers as strings, hence "1500" in quotes. A message with
        // only an opcode arrives with an empty body.
        Assert.Equal(
            [(5L, "{ \"amount\": \"1500\" }"), (2L, ""), (1L, "{ \"emote\": \"EMOTE_KISS\" }")],
            rig.Server.Record.OfType<MatchDataReceived>().Select(d => (d.OpCode, d.Text)));
        Assert.All(rig.Server.Record.OfType<MatchDataReceived>(), d => Assert.Equal(match.Id, d.MatchId));

        rig.OnMain(rig.Match.LeaveTable);
        rig.PumpUntil(() => left.Count == 2);
        Assert.Equal("left", left[1]);
        Assert.Equal(match.Id, rig.WaitForRecord<MatchLeaveReceived>().MatchId);
        // Leaving does not clear the current match, so a match returned here does not mean that
        // the player still sits at the table.
        Assert.Same(match, rig.Match.GetCurrentMatch());
    }

    [Fact]
    public void Presence_changes_keep_one_entry_per_user_and_leave_by_session_and_user()
    {
        // The delegate yields null, as presence changes need nothing from it.
        var module = new MatchModule(() => null);
        var annFirst = new Presence("ann", "s1");
        var annAgain = new Presence("ann", "s2");
        var bob = new Presence("bob", "s3");

        // Ann joins with two sessions, but the list keeps one entry per user and the first one
        // stays, so s2 is not stored.
        module.ApplyPresence(new PresenceEvent([annFirst, annAgain, bob], []));
        Assert.Equal([annFirst, bob], module.GetPlayers()!);

        // Ann's s2 does not match the stored s1 and carl is not listed, so neither leave removes
        // anyone.
        module.ApplyPresence(new PresenceEvent([], [new Presence("ann", "s2"), new Presence("carl", "s9")]));
        Assert.Equal([annFirst, bob], module.GetPlayers()!);

        // A new object with the same user and session removes the entry, so the match is by value
        // and not by reference.
        module.ApplyPresence(new PresenceEvent([], [new Presence("ann", "s1")]));
        Assert.Equal([bob], module.GetPlayers()!);
    }

    /// <summary>
    /// Subscribes to the table events and returns two live lists that grow together: a text of
    /// event name and one telling value, and the id of the thread that raised it. Attach it once
    /// per module, or each event is logged twice.
    /// </summary>
    private static (List<string> Log, List<int> Threads) RecordTableEvents(MatchModule module)
    {
        var log = new List<string>();
        var threads = new List<int>();

        void Add(string entry)
        {
            log.Add(entry);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        module.OnBanterMessageReceived += (b, sender) => Add("banter:" + b.Emote + ":" + sender);
        module.OnPlayerFolded += a => Add("folded:" + a.Position);
        module.OnPlayerChecked += a => Add("checked:" + a.Position);
        module.OnPlayerCalled += a => Add("called:" + a.Position);
        module.OnPlayerRaised += a => Add("raised:" + a.Position);
        module.OnPlayerAllIn += a => Add("allin:" + a.Position);
        module.OnSeatTakenMessageReceived += p => Add("sat:" + p.Players_[0].Position);
        module.OnPlayerStood += p => Add("stood:" + p.Players_[0].Position);
        module.OnPlayerBustedOut += p => Add("busted:" + p.Players_[0].Position);
        module.OnPlayerRebought += p => Add("rebought:" + p.Players_[0].Position);
        module.OnTableMessageReceived += t => Add("table:" + t.BuyIn.Min);
        module.OnHandReceived += h => Add("hand:" + h.Id);
        module.OnPocketCardsReceived += p => Add("pocket:" + p.Strength);
        module.OnHandStrengthReceived += p => Add("strength:" + p.Strength);
        module.OnQueuedActionsReceived += q => Add("queued:" + q.CallAmount);
        return (log, threads);
    }

    /// <summary>
    /// Being a record, it compares by user and session, which the list comparisons in the presence
    /// test rely on.
    /// </summary>
    private sealed record Presence(string UserId, string SessionId) : IUserPresence
    {
        public bool Persistence => false;

        public string Status => string.Empty;

        public string Username => UserId;
    }

    private sealed record PresenceEvent(IEnumerable<IUserPresence> Joins, IEnumerable<IUserPresence> Leaves) : IMatchPresenceEvent
    {
        public string MatchId => "m";
    }
}
