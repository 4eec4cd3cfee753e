using Google.Protobuf;
using Nakama;
using Orbis.Services;
using TexasHoldem.Utils;

// The table stream: every received match state becomes one typed event, raised on the main thread.
public partial class MatchModule
{
    private int _matchStatesQueued;

    // The match the player joined last and has not left; states of any other match are not this table's.
    private string? _tableMatchId;

    /// <summary>Received match states handed to the main thread so far (counted once the step is queued; read from any thread).</summary>
    internal int MatchStatesQueued => Volatile.Read(ref _matchStatesQueued);

    /// <summary>Banter and the user id of its sender.</summary>
    public event Action<Api.Banter, string>? OnBanterMessageReceived;

    public event Action<Api.Action>? OnPlayerFolded;

    public event Action<Api.Action>? OnPlayerChecked;

    public event Action<Api.Action>? OnPlayerCalled;

    public event Action<Api.Action>? OnPlayerRaised;

    public event Action<Api.Action>? OnPlayerAllIn;

    public event Action<Api.Players>? OnSeatTakenMessageReceived;

    public event Action<Api.Players>? OnPlayerStood;

    public event Action<Api.Players>? OnPlayerBustedOut;

    public event Action<Api.Players>? OnPlayerRebought;

    public event Action<Api.Table>? OnTableMessageReceived;

    public event Action<Api.Hand>? OnHandReceived;

    public event Action<Api.PocketCards>? OnPocketCardsReceived;

    public event Action<Api.PocketCards>? OnHandStrengthReceived;

    public event Action<Api.QueuedActions>? OnQueuedActionsReceived;

    /// <summary>Whether a received match state with this opcode is handled at all (others are dropped on arrival).</summary>
    public static bool IsHandledOpCode(long opCode)
    {
        return opCode is >= 1 and <= 14 or 16;
    }

    // Socket thread: read the state as its opcode's message and queue the rest; the reading (the message's objects
    // and texts) stays off the frame, and the main thread only checks the table and raises.
    private void Socket_ReceivedMatchState(IMatchState state)
    {
        if (!IsHandledOpCode(state.OpCode))
        {
            return;
        }

        var read = Read(state);
        MainThreadHandoff.Enqueue(() => Raise(state, read));
        Interlocked.Increment(ref _matchStatesQueued);
    }

    /// <summary>One received match state read and raised on the calling thread (the main thread).</summary>
    internal void ProcessMatchState(IMatchState state) => Raise(state, Read(state));

    // The opcode's message, or the reason it could not be read (logged on the main thread, never the payload).
    private readonly record struct ReadState(IMessage? Message, string? Failure);

    private static ReadState Read(IMatchState state)
    {
        var utf8 = state.State ?? [];
        return (Api.OpCode)state.OpCode switch
        {
            Api.OpCode.Banter => Of<Api.Banter>(utf8),
            Api.OpCode.Fold or Api.OpCode.Checked or Api.OpCode.Called or Api.OpCode.Raised or Api.OpCode.Allin => Of<Api.Action>(utf8),
            Api.OpCode.Sat or Api.OpCode.Stood or Api.OpCode.BustedOut or Api.OpCode.Rebought => Of<Api.Players>(utf8),
            Api.OpCode.Table => Of<Api.Table>(utf8),
            Api.OpCode.Hand => Of<Api.Hand>(utf8),
            Api.OpCode.PocketCards or Api.OpCode.HandStrength => Of<Api.PocketCards>(utf8),
            Api.OpCode.QueuedActions => Of<Api.QueuedActions>(utf8),
            _ => default,
        };
    }

    private static ReadState Of<T>(byte[] utf8) where T : IMessage<T>, new()
    {
        try
        {
            return new ReadState(TableMessageReader.Read<T>(utf8), null);
        }
        catch (Exception e)
        {
            return new ReadState(null, typeof(T).Name + " (" + e.GetType().Name + ")");
        }
    }

    /// <summary>The main-thread step of one received match state: drop other tables' states, raise the opcode's event.</summary>
    private void Raise(IMatchState state, ReadState read)
    {
        if (!string.IsNullOrEmpty(state.MatchId) && !string.Equals(state.MatchId, _tableMatchId, StringComparison.OrdinalIgnoreCase))
        {
            Debugger.Log("Match state " + state.OpCode + " of a table not joined (or left) dropped", DebugType.Network);
            return;
        }

        if (read.Failure != null)
        {
            // The message is lost; the line names the opcode and the failure, never the payload.
            Debugger.LogError("Could not read the match state of opcode " + state.OpCode + " as " + read.Failure, DebugType.Network, false);
            return;
        }

        switch (read.Message)
        {
            case Api.Banter banter:
                OnBanterMessageReceived?.Invoke(banter, state.UserPresence?.UserId ?? string.Empty);
                break;
            case Api.Action action:
                (state.OpCode switch
                {
                    (long)Api.OpCode.Fold => OnPlayerFolded,
                    (long)Api.OpCode.Checked => OnPlayerChecked,
                    (long)Api.OpCode.Called => OnPlayerCalled,
                    (long)Api.OpCode.Raised => OnPlayerRaised,
                    _ => OnPlayerAllIn,
                })?.Invoke(action);
                break;
            case Api.Players players:
                (state.OpCode switch
                {
                    (long)Api.OpCode.Sat => OnSeatTakenMessageReceived,
                    (long)Api.OpCode.Stood => OnPlayerStood,
                    (long)Api.OpCode.BustedOut => OnPlayerBustedOut,
                    _ => OnPlayerRebought,
                })?.Invoke(players);
                break;
            case Api.Table table:
                OnTableMessageReceived?.Invoke(table);
                break;
            case Api.Hand hand:
                OnHandReceived?.Invoke(hand);
                break;
            case Api.PocketCards cards:
                (state.OpCode == (long)Api.OpCode.PocketCards ? OnPocketCardsReceived : OnHandStrengthReceived)?.Invoke(cards);
                break;
            case Api.QueuedActions queued:
                OnQueuedActionsReceived?.Invoke(queued);
                break;
        }
    }
}
