/*
 * Wraps one session and one socket as a player whom tests can drive step by step. The socket's
 * callback parses each match state by its opcode and queues it, and the test takes the messages
 * out one at a time with Next, TryNext or the methods built on Next. Decisions go the other way as
 * match states with a JSON body. SendAsync needs Match to be set, and the turn search needs Seat,
 * which Next learns from the player's own seat message.
 */
using System.Collections.Concurrent;
using System.Text;
using Api;
using Google.Protobuf;
using Nakama;
using Protocol;

namespace StandInServer.Tests.Tables;

/// <summary>
/// A player at a stand-in table through the real client library: every match state is read with the protocol's
/// strict reader as its opcode's message, in arrival order; decisions go out as the client sends them.
/// </summary>
internal sealed class TablePlayer
{
    /// <summary>
    /// Unbounded, so the socket's callback can write without waiting however slowly the test reads.
    /// </summary>
    private readonly System.Threading.Channels.Channel<(long OpCode, IMessage Message, string Sender)> _inbox =
        System.Threading.Channels.Channel.CreateUnbounded<(long OpCode, IMessage Message, string Sender)>();
    /// <summary>
    /// Messages that could not be parsed are noted here and left out of the inbox; the test sees
    /// them through Faults or in the text of a time-out.
    /// </summary>
    private readonly ConcurrentQueue<string> _faults = new();

    private TablePlayer(ISession session, ISocket socket)
    {
        Session = session;
        Socket = socket;
        socket.ReceivedNotification += Notifications.Enqueue;
        socket.ReceivedMatchState += state =>
        {
            // Parsing runs inside the socket's callback, where an exception would not reach the
            // test, so it is stored as a fault.
            try
            {
                var text = Encoding.UTF8.GetString(state.State);
                // A state without a sending user gets an empty sender, so readers need not test
                // for null.
                _inbox.Writer.TryWrite((state.OpCode, Read(state.OpCode, text), state.UserPresence?.UserId ?? ""));
            }
            catch (Exception e)
            {
                _faults.Enqueue(state.OpCode + ": " + e.Message);
            }
        };
    }

    public ConcurrentQueue<IApiNotification> Notifications { get; } = new();

    public ISession Session { get; }
    public ISocket Socket { get; }
    public string UserId => Session.UserId;
    /// <summary>
    /// Set by JoinAsync, or by the test when it joins through Socket itself. ReconnectAsync does
    /// not carry it over, so the new player must join before he sends.
    /// </summary>
    public IMatch? Match { get; set; }
    /// <summary>
    /// Null until the first own seat message is read. It is not cleared on standing up, so until
    /// the next seat message it names the old seat.
    /// </summary>
    public uint? Seat { get; set; }

    /// <summary>Every message received so far, in order.</summary>
    public List<(long OpCode, IMessage Message)> Received { get; } = [];

    public IReadOnlyCollection<string> Faults => _faults;

    public static async Task<TablePlayer> SignInAsync(Harness h, string name)
    {
        var session = await h.SignInAsync(name);
        return new TablePlayer(session, await h.ConnectAsync(session));
    }

    /// <summary>The same player on a new socket (after his connection dropped).</summary>
    public async Task<TablePlayer> ReconnectAsync(Harness h) => new(Session, await h.ConnectAsync(Session)) { Seat = Seat };

    /// <summary>Reads until it is this player's turn; returns the offer.</summary>
    public async Task<(uint Position, IReadOnlyList<HandPlayerAction> Actions, NextActionsInputs Inputs, long Deadline)> MyTurnAsync(int seconds = 10)
    {
        // Messages that do not offer him the turn are consumed on the way. While Seat is null no
        // position equals it, so the seat message has to be read first or come along the way.
        while (true)
        {
            var m = await Next(seconds);
            switch (m.Message)
            {
                case Hand hand when hand.NextActions.Count > 0 && hand.NextPosition == Seat:
                    return (hand.NextPosition, hand.NextActions, hand.NextActionsInputs, hand.NextActionTime);
                // The action that completes a hand is passed over even if it still lists next
                // actions.
                case Api.Action a when m.OpCode is >= 2 and <= 6 && a.NextActions.Count > 0 && a.NextPosition == Seat && a.Progression?.Phase != HandPhase.Complete:
                    return (a.NextPosition, a.NextActions, a.NextActionsInputs, a.NextActionTime);
            }
        }
    }

    public async Task<string> FindTableAsync(UpsertMatchRequest request)
    {
        var reply = await Socket.RpcAsync("2", ProtoJson.Write(request));
        return ProtoJson.Read<UpsertMatchResponse>(reply.Payload).MatchInvites[0];
    }

    /// <summary>
    /// The match takes its options as strings; the invariant culture keeps the amount free of local
    /// formatting, as in "4000".
    /// </summary>
    public async Task JoinAsync(string matchId, bool handStrength = false, bool rebuy = false, long buyIn = 4_000) =>
        Match = await Socket.JoinMatchAsync(matchId, new Dictionary<string, string>
        {
            ["hand_strength"] = handStrength ? "true" : "false",
            ["rebuy"] = rebuy ? "true" : "false",
            ["buyin"] = buyIn.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });

    /// <summary>The next message; fails after the limit.</summary>
    public async Task<(long OpCode, IMessage Message, string Sender)> Next(int seconds = 10)
    {
        (long OpCode, IMessage Message, string Sender) m;
        try
        {
            m = await _inbox.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(seconds));
        }
        catch (TimeoutException)
        {
            // An unreadable message looks like silence from here, so the faults are added to tell
            // the two apart.
            throw new TimeoutException("No table message in time; faults: " + string.Join("; ", _faults));
        }
        // Filled when a message is read, not when it arrives, so messages still waiting in the
        // inbox are missing from Received.
        Received.Add((m.OpCode, m.Message));
        // Looks at the first entry alone: a Rapid seat message lists him first and the others
        // after him, and a message that starts with someone else leaves Seat as it was.
        if (m.OpCode == (long)OpCode.Sat && m.Message is Players { Players_.Count: > 0 } p && p.Players_[0].UserId == UserId)
            Seat = p.Players_[0].Position;
        return m;
    }

    /// <summary>Reads messages until one with the opcode arrives.</summary>
    public async Task<T> NextOf<T>(OpCode opCode, int seconds = 10) where T : IMessage
    {
        while (true)
        {
            var m = await Next(seconds);
            if (m.OpCode == (long)opCode) return (T)m.Message;
        }
    }

    /// <summary>A message already received and not read yet, if any.</summary>
    public bool TryNext(out (long OpCode, IMessage Message, string Sender) m)
    {
        // Returns at once when nothing waits. Unlike Next it does not update Seat, so a seat
        // message taken here goes unnoticed.
        if (!_inbox.Reader.TryRead(out m)) return false;
        Received.Add((m.OpCode, m.Message));
        return true;
    }

    public Task SendAsync(OpCode opCode, IMessage? body = null) =>
        Socket.SendMatchStateAsync(Match!.Id, (long)opCode, body is null ? "" : ProtoJson.Write(body));

    /// <summary>
    /// A raise goes out at the smallest amount offered; any action not named here is sent as
    /// all-in.
    /// </summary>
    public Task DecideAsync(HandPlayerAction action, NextActionsInputs inputs) => action switch
    {
        HandPlayerAction.Fold => SendAsync(OpCode.Fold),
        HandPlayerAction.Check => SendAsync(OpCode.Checked),
        HandPlayerAction.Call => SendAsync(OpCode.Called),
        HandPlayerAction.Raise => SendAsync(OpCode.Raised, new Api.Raise { Amount = inputs.MinRaiseAmount }),
        _ => SendAsync(OpCode.Allin),
    };

    /// <summary>
    /// Picks the message type by opcode, with ranges for the actions and the seat news. An opcode
    /// outside the list throws, which the constructor turns into a fault.
    /// </summary>
    private static IMessage Read(long opCode, string text) => (OpCode)opCode switch
    {
        OpCode.Banter => ProtoJson.Read<Banter>(text),
        >= OpCode.Fold and <= OpCode.Allin => ProtoJson.Read<Api.Action>(text),
        >= OpCode.Sat and <= OpCode.Rebought => ProtoJson.Read<Players>(text),
        OpCode.Table => ProtoJson.Read<Table>(text),
        OpCode.Hand => ProtoJson.Read<Hand>(text),
        OpCode.PocketCards or OpCode.HandStrength => ProtoJson.Read<PocketCards>(text),
        OpCode.QueuedActions => ProtoJson.Read<QueuedActions>(text),
        _ => throw new InvalidOperationException("Unexpected opcode " + opCode),
    };
}
