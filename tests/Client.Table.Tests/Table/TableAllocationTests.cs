using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;
using System.Text;
using Client.Tests.Shell;
using Client.Tests.TableView;
using Engine;
using Engine.Tweening;
using TexasHoldem.UI.Anim;
using Nakama;
using StandInServer.Tables;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using Xunit.Abstractions;

using static Client.Tests.Table.DealerPlay;

namespace Client.Tests.Table;

/// <summary>
/// What the table costs the main thread in play: the bytes allocated for each table message handled there, and for
/// the rest of the frames (the player's moves, the sends' continuations, the tweens the messages start).
/// </summary>
public class TableAllocationTests(ITestOutputHelper output)
{
    /// <summary>Main-thread bytes of each message kind handled, and of the frames around them.</summary>
    private sealed class Account
    {
        public readonly long[] Count = new long[17];
        public readonly long[] Bytes = new long[17];
        public long Messages;
        public long MessageBytes;
        public long FrameBytes;
        public long Frames;
        public long PressBytes;
        public long Presses;

        public void Record(long opCode, long bytes)
        {
            Count[opCode]++;
            Bytes[opCode] += bytes;
            Messages++;
            MessageBytes += bytes;
        }

        /// <summary>The frames' bytes outside the messages' own handling, per message.</summary>
        public double OtherPerMessage => (FrameBytes - MessageBytes) / (double)Math.Max(1, Messages);

        public double PerMessage => (FrameBytes + PressBytes) / (double)Math.Max(1, Messages);

        public string Report()
        {
            var text = new StringBuilder();
            for (var op = 0; op < Count.Length; op++)
            {
                if (Count[op] == 0) continue;
                text.Append($"{(Api.OpCode)op,-14} {Count[op],5} x {Bytes[op] / Count[op],7} B\n");
            }

            text.Append($"messages {Messages}, handled {MessageBytes / Math.Max(1, Messages)} B each; ");
            text.Append($"frames {Frames} ({FrameBytes} B, {OtherPerMessage:F0} B a message outside the handlers); ");
            text.Append($"presses {Presses} ({PressBytes / Math.Max(1, Presses)} B each); all {PerMessage:F0} B a message");
            return text.ToString();
        }
    }

    /// <summary>
    /// With TABLE_ALLOC_PROBE set, the runtime's allocation samples (one about every 100 KB) taken on the main thread
    /// are counted by type and printed: where the bytes go, largest first.
    /// </summary>
    private sealed class TypeProbe : EventListener
    {
        private readonly Dictionary<string, long> _bytes = new();
        private readonly int _thread = gettid();
        private long _samples;

        [DllImport("libc")]
        private static extern int gettid();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick") != true || e.OSThreadId != _thread || e.Payload == null) return;
            var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
            var amount = e.PayloadNames!.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 100_000;
            lock (_bytes)
            {
                _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
                _samples++;
            }
        }

        public string Report(int top = 40)
        {
            lock (_bytes)
            {
                var text = new StringBuilder($"allocation samples on the main thread: {_samples}\n");
                foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top)) text.Append($"{bytes / 1024,8} KB {type}\n");
                return text.ToString();
            }
        }
    }

    // The socket's match states measured where they are handled: the module's own route to the main thread, with
    // the handling between two reads of the main thread's count.
    private static void Measure(ClientHarness client, Account account)
    {
        var module = client.Coordinator!.matchModule;
        var socket = client.Coordinator!.nakamaService.Socket;
        var own = (Action<IMatchState>)Delegate.CreateDelegate(typeof(Action<IMatchState>), module, "Socket_ReceivedMatchState");
        socket.ReceivedMatchState -= own;
        socket.ReceivedMatchState += state =>
        {
            if (!MatchModule.IsHandledOpCode(state.OpCode)) return;
            Orbis.Services.MainThreadHandoff.Enqueue(() =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                module.ProcessMatchState(state);
                account.Record(state.OpCode, GC.GetAllocatedBytesForCurrentThread() - before);
            });
        };
    }

    private static void Frame(ClientHarness client, Account account)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var server = client.Clock.ServerBytes;
        client.Host.Step();
        account.FrameBytes += GC.GetAllocatedBytesForCurrentThread() - before - (client.Clock.ServerBytes - server);
        account.Frames++;
    }

    private static void Press(Account account, Action press)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        press();
        account.PressBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        account.Presses++;
    }

    // The harness's own wait, with every frame counted.
    private static void Until(ClientHarness client, Account account, Func<bool> condition, string what) =>
        client.RunUntil(condition, 60, what, () => Frame(client, account));

    /// <summary>
    /// Rapid: a fold at every table, so a fresh table each time; Classic: checks and calls hand after hand. What the
    /// main thread allocates in those frames (the messages' handling, the presses, the sends' continuations, the
    /// tweens and waits they start) stays within a bound per table message handled: the calls to the game server
    /// are started and their replies read off the main thread, no trace text is built for a log that prints nothing,
    /// and the same challenge sets do not rebuild their list; the seats' animations start without a closure or a
    /// cancellation source per call and their tweens without closures; the waits between frames come from a pool, and
    /// an awaited tween costs its task alone; a running task that is forgotten is watched for its end by the frame
    /// loop, not by a continuation task of its own; effects already at rest start no tween; a sat message is checked
    /// without closures; a showdown the next hand stops is told to the crash log without its stack; a move's send and
    /// its analytics event end on the calls' thread, with no continuation of their own back on the main thread, and a
    /// vendor's event whose keys are lower-case already is handed on without a second map. At Rapid the whole
    /// life of a table (its messages, frames and the fold) stays within a bound too. At the old figures (11.5 KB a
    /// message and 66 KB a table at Rapid, 12.3 KB a message at Classic, where the stopped showdown's stack text alone
    /// cost ~80 KB a hand) it fails.
    /// </summary>
    [Theory]
    [InlineData(Api.TableMode.Rapid, 20, 10_200, 58_000)]
    [InlineData(Api.TableMode.Classic, 10, 7_700, 0)]
    public async Task Table_play_allocates_a_bounded_amount_per_message(Api.TableMode mode, int rounds, int bytesPerMessage, int bytesPerTable)
    {
        var (client, tile) = await Lobby(mode);
        await using var _ = client;
        tile.playButton!.Press();
        var manager = GameManager.Instance!;
        var screen = manager.GameScreen!;
        var me = client.Coordinator!.nakamaService.Session!.UserId;
        client.RunUntil(() => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && screen.IsVisible, 30, "my pocket cards on screen");
        var world = TableWorld.Of(client.Server!);
        var account = new Account();
        Measure(client, account);
        using var probe = Environment.GetEnvironmentVariable("TABLE_ALLOC_PROBE") is { Length: > 0 } ? new TypeProbe() : null;
        if (probe != null && int.TryParse(Environment.GetEnvironmentVariable("TABLE_ALLOC_PROBE"), out var more)) rounds = more;

        if (mode == Api.TableMode.Rapid)
        {
            for (var i = 0; i < rounds; i++)
            {
                var at = world.TableOfUser(me)!;
                Until(client, account, () =>
                {
                    if (screen.foldButton is { Element.ActiveInHierarchy: true }) Press(account, () => screen.OnFoldButtonClick(false));
                    return world.TableOfUser(me) is { } table && table != at;
                }, "a fresh table");
                Until(client, account, () => manager.GameStarted && client.UI.currentScreen == ScreenType.Gameplay && screen.IsVisible, "the fresh table shown");
            }
        }
        else
        {
            var hands = HandsDealt(client, me);
            Until(client, account, () =>
            {
                if (screen.checkButton is { Element.ActiveInHierarchy: true } || screen.callButton is { Element.ActiveInHierarchy: true })
                {
                    Press(account, () => Act(screen));
                }

                return HandsDealt(client, me) >= hands + rounds;
            }, "the hands played");
        }

        var report = account.Report();
        output.WriteLine(report);
        if (probe != null) output.WriteLine(probe.Report());
        Assert.True(account.Messages >= rounds * 4, "too few messages handled to judge: " + report);
        Assert.True(account.PerMessage < bytesPerMessage, report);
        if (bytesPerTable > 0)
        {
            var perTable = (account.FrameBytes + account.PressBytes) / (double)rounds;
            Assert.True(perTable < bytesPerTable, $"{perTable:F0} B a table life; " + report);
        }
    }

    /// <summary>
    /// Effects already at rest are asked again on every reset, fold and turn: a board glow or my card's glow put out,
    /// a folded copy hidden, a seat made active at full size, the stake bar hidden. None of them starts a tween
    /// then, and the same calls with something on show still change it as before.
    /// </summary>
    [Fact]
    public void Effects_already_at_rest_start_no_tween_when_asked_again()
    {
        using var rig = new TableRig();
        var me = (MyPlayerUI)rig.Seats[0];
        var board = rig.Screen.communityCards[2];
        var tweens = TweenManager.For(rig.Host);
        var bar = rig.Screen.stakeBarUI;
        (string What, Action Call)[] atRest =
        [
            ("board glow out", () => board.ShowGlow(false)),
            ("my card's glow out", () => me.pocketCard1.ShowGlow(false)),
            ("folded copies hidden", me.HideStaticFoldedPocketCards),
            ("seat made active at full size", () => me.ActiveInHand(null).Forget()),
            ("stake bar hidden", bar.Hide),
        ];
        rig.OnMain(() =>
        {
            foreach (var (_, call) in atRest) call();
        });
        rig.Advance(1);
        Assert.Equal(0, tweens.ActiveCount);

        foreach (var (what, call) in atRest)
        {
            rig.OnMain(call);
            Assert.True(tweens.ActiveCount == 0, what + " started a tween");
        }

        // On show, the same calls still fade and slide.
        rig.OnMain(() =>
        {
            board.ShowGlow(true);
            bar.Show();
        });
        rig.Advance(1);
        rig.OnMain(() =>
        {
            board.ShowGlow(false);
            bar.Hide();
        });
        Assert.True(tweens.ActiveCount >= 2);
        rig.Advance(1);
        Assert.Equal(0f, board._cardGlowImage!.Color.A);
        Assert.Equal(StakeBarUI.HiddenX, bar.stakeBarHolder!.AnchoredPosition.X);
        Assert.Empty(rig.Crash.Lines);
    }

    /// <summary>
    /// A table change disables every seat view. A seat already at rest (faded avatar, hidden stake, timer bar out)
    /// starts no tween doing so, and allocates nothing for its animations; a seat with a bet and a running turn timer
    /// on show still fades and hides them as before.
    /// </summary>
    [Fact]
    public void A_seat_reset_at_rest_starts_no_tween_and_one_on_show_still_goes_to_rest()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[2];
        var stake = rig.Anim._players[2].StakeController!;
        var timer = rig.Anim._players[2].TimerController!;
        var tweens = TweenManager.For(rig.Host);

        rig.OnMain(() =>
        {
            seat.UpdateRoundBetAmount(400);
            rig.Anim.UpdateTimer(2, TimerAnimState.Start, 10, null).Forget();
        });
        rig.Advance(1);
        Assert.Equal(1f, stake.Rect.LocalScale.X);
        Assert.Equal(1f, timer._timerBar!.Color.A);

        rig.OnMain(seat.Disabled);
        Assert.True(tweens.ActiveCount > 0);
        rig.Advance(1);
        Assert.Equal(0f, stake.Rect.LocalScale.X);
        Assert.Equal(0f, timer._timerBar.Color.A);
        Assert.Equal(1f, timer._timerBar.FillAmount);
        Assert.Equal(0, tweens.ActiveCount);

        // Again, at rest: nothing to tween, and the seat looks the same afterwards.
        long bytes = 0;
        rig.OnMain(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            seat.Disabled();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, tweens.ActiveCount);
        rig.Advance(1);
        Assert.Equal(0f, stake.Rect.LocalScale.X);
        Assert.Equal(0f, timer._timerBar.Color.A);
        Assert.Equal(1f, seat.avatarFrameImage.Color.A);
        Assert.Equal(0f, seat.avatarOverlayImage.Color.A);
        Assert.True(bytes < 1_000, bytes + " B for a seat reset at rest");
        Assert.Empty(rig.Crash.Lines);
    }
}
