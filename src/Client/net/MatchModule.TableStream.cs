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

    // Socket thread: pick the step by opcode and queue it; nothing else happens here.
    private void Socket_ReceivedMatchState(IMatchState state)
    {
        if (!IsHandledOpCode(state.OpCode))
        {
            return;
        }

        MainThreadHandoff.Enqueue(() => ProcessMatchState(state));
        Interlocked.Increment(ref _matchStatesQueued);
    }

    /// <summary>The main-thread step of one received match state: decode, parse as the opcode's message, raise.</summary>
    internal void ProcessMatchState(IMatchState state)
    {
        if (!string.IsNullOrEmpty(state.MatchId) && !string.Equals(state.MatchId, _tableMatchId, StringComparison.OrdinalIgnoreCase))
        {
            Debugger.Log("Match state " + state.OpCode + " of a table not joined (or left) dropped", DebugType.Network);
            return;
        }

        switch ((Api.OpCode)state.OpCode)
        {
            case Api.OpCode.Banter:
                if (TryParseState<Api.Banter>(state, out var banter))
                {
                    OnBanterMessageReceived?.Invoke(banter, state.UserPresence?.UserId ?? string.Empty);
                }

                break;
            case Api.OpCode.Fold:
                RaiseParsed(state, OnPlayerFolded);
                break;
            case Api.OpCode.Checked:
                RaiseParsed(state, OnPlayerChecked);
                break;
            case Api.OpCode.Called:
                RaiseParsed(state, OnPlayerCalled);
                break;
            case Api.OpCode.Raised:
                RaiseParsed(state, OnPlayerRaised);
                break;
            case Api.OpCode.Allin:
                RaiseParsed(state, OnPlayerAllIn);
                break;
            case Api.OpCode.Sat:
                RaiseParsed(state, OnSeatTakenMessageReceived);
                break;
            case Api.OpCode.Stood:
                RaiseParsed(state, OnPlayerStood);
                break;
            case Api.OpCode.BustedOut:
                RaiseParsed(state, OnPlayerBustedOut);
                break;
            case Api.OpCode.Rebought:
                RaiseParsed(state, OnPlayerRebought);
                break;
            case Api.OpCode.Table:
                RaiseParsed(state, OnTableMessageReceived);
                break;
            case Api.OpCode.Hand:
                RaiseParsed(state, OnHandReceived);
                break;
            case Api.OpCode.PocketCards:
                RaiseParsed(state, OnPocketCardsReceived);
                break;
            case Api.OpCode.HandStrength:
                RaiseParsed(state, OnHandStrengthReceived);
                break;
            case Api.OpCode.QueuedActions:
                RaiseParsed(state, OnQueuedActionsReceived);
                break;
        }
    }

    private void RaiseParsed<T>(IMatchState state, Action<T>? handler) where T : IMessage<T>, new()
    {
        if (TryParseState<T>(state, out var message))
        {
            handler?.Invoke(message);
        }
    }

    private bool TryParseState<T>(IMatchState state, out T message) where T : IMessage<T>, new()
    {
        try
        {
            message = TableMessageReader.Read<T>(state.State ?? []);
            return true;
        }
        catch (Exception e)
        {
            // The message is lost; the line names the opcode and the failure, never the payload.
            Debugger.LogError(
                "Could not read the match state of opcode " + state.OpCode + " as " + typeof(T).Name + " (" + e.GetType().Name + ")",
                DebugType.Network,
                false);
            message = default!;
            return false;
        }
    }
}
