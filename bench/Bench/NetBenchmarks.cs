/*
 * Times the step that turns received match states into typed events. Setup formats two sample
 * actions to JSON bytes once and spreads them over a fixed array, so formatting stays out of the
 * measurement. One benchmark pushes the array through MatchModule, whose handlers bump a counter;
 * the other decodes the same bytes with the general protocol reader. Both return a number drawn
 * from the work, so the work cannot be optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Nakama;

namespace Bench;

/// <summary>
/// The main-thread step of the table stream: 10,000 received action states decoded, parsed as
/// <c>Api.Action</c> and raised as typed events (target: under 50 ms for the batch).
/// </summary>
[MemoryDiagnoser]
public class NetBenchmarks
{
    private const int Messages = 10_000;

    private MatchModule _module = null!;
    private IMatchState[] _states = null!;
    /// <summary>
    /// Not reset between invocations, so the benchmark returns a running total and not the size of
    /// one batch.
    /// </summary>
    private long _raised;

    [GlobalSetup]
    public void Setup()
    {
        _module = new MatchModule(() => null);
        // These two handlers match the two op codes used below, Called and Raised.
        _module.OnPlayerCalled += _ => _raised++;
        _module.OnPlayerRaised += _ => _raised++;

        var simple = Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(SimpleAction()));
        var roundEnd = Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(RoundEndingAction()));
        // Indices 4, 9, 14 and so on get the round-ending body: 2,000 Called states and 8,000
        // Raised. States of one kind share a single byte array, so a consumer must not write to
        // it.
        _states = new IMatchState[Messages];
        for (var i = 0; i < Messages; i++)
        {
            // One in five actions closes a betting round and carries the hand's progression.
            _states[i] = i % 5 == 4
                ? new ReceivedState((long)Api.OpCode.Called, roundEnd)
                : new ReceivedState((long)Api.OpCode.Raised, simple);
        }
    }

    [Benchmark(Description = "10,000 Api.Action match states -> typed events")]
    public long ParseTenThousandActions()
    {
        foreach (var state in _states)
        {
            _module.ProcessMatchState(state);
        }

        return _raised;
    }

    // For comparison: the same batch through the protocol's general reader (text decode, enum check, library parse).
    [Benchmark(Description = "same batch through the general protocol reader")]
    public long ParseTenThousandActionsWithProtocolReader()
    {
        long read = 0;
        foreach (var state in _states)
        {
            // Summing a parsed field keeps the result in use. Both samples have Position 3, so a
            // full batch returns 30,000.
            read += Protocol.ProtoJson.Read<Api.Action>(Encoding.UTF8.GetString(state.State)).Position;
        }

        return read;
    }

    private static Api.Action SimpleAction()
    {
        var action = new Api.Action
        {
            Position = 3,
            RoundBet = 1_500,
            MaxRoundBet = 1_500,
            TableStack = 48_500,
            Turn = Api.HandPlayerTurn.Done,
            NextPosition = 4,
            NextActionTime = 1_767_000_000,
            NextActionsInputs = new Api.NextActionsInputs
            {
                CallAmount = 1_500, MinRaiseAmount = 3_000, MaxRaiseAmount = 50_000,
                AllInAmount = 50_000, HalfPotAmount = 2_250, FullPotAmount = 4_500,
            },
        };
        action.NextActions.Add([Api.HandPlayerAction.Fold, Api.HandPlayerAction.Call, Api.HandPlayerAction.Raise, Api.HandPlayerAction.Allin]);
        return action;
    }

    /// <summary>
    /// Extends a fresh SimpleAction, so the plain sample stays without a progression. The five
    /// contributions of 1,800 add up to the pot's 9,000.
    /// </summary>
    private static Api.Action RoundEndingAction()
    {
        var action = SimpleAction();
        var progression = new Api.HandProgression
        {
            Id = 77, Phase = Api.HandPhase.Flop, ShowdownPosition = -1, RoundBet = 0,
        };
        progression.Cards.Add(["Ah", "Kd", "7c"]);
        var pot = new Api.Pot { Total = 9_000 };
        for (var seat = 0; seat < 5; seat++)
        {
            pot.Contributions.Add(seat, 1_800);
            progression.TableStacks.Add((uint)seat, 48_200 - seat * 100);
        }

        progression.Pots.Add(pot);
        action.Progression = progression;
        return action;
    }

    /// <summary>
    /// Carries only an op code and a body. UserPresence is null, so code handling these states must
    /// not dereference the sender.
    /// </summary>
    private sealed class ReceivedState(long opCode, byte[] body) : IMatchState
    {
        public string MatchId => "match.1";
        public long OpCode => opCode;
        public byte[] State => body;
        public IUserPresence UserPresence => null!;
    }
}
