/*
 * Checks the desktop notification client over real D-Bus traffic. PrivateBus starts a dbus-daemon
 * for one test, FakeNotificationService claims the notification service name on it and records the
 * calls, and the client under test connects to the same address. The bus must be up before the
 * service, and the service must own its name before the client sends. The two attributes skip
 * tests on machines that lack the daemon or a session bus.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Orbis.Notification;
using Orbis.Services;
using Tmds.DBus.Protocol;

namespace Client.Tests.Services;

/// <summary>Runs only where dbus-daemon is installed.</summary>
public sealed class DBusDaemonFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip in the attribute's constructor makes xunit report the test as skipped instead
    /// of running it. The path is the same one PrivateBus starts.
    /// </summary>
    public DBusDaemonFactAttribute()
    {
        if (!File.Exists("/usr/bin/dbus-daemon"))
        {
            Skip = "dbus-daemon is not installed";
        }
    }
}

/// <summary>Runs only where a session bus with a notification service exists.</summary>
public sealed class SessionNotificationServiceFactAttribute : FactAttribute
{
    public SessionNotificationServiceFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            Skip = "no session bus";
        }
    }
}

public class DesktopNotificationBusTests
{
    [DBusDaemonFact]
    public async Task Notifications_reach_a_notification_service_on_a_bus_and_are_closed_there()
    {
        await using var bus = await PrivateBus.StartAsync();
        // StartAsync returns after the name request has been answered, so the client created next
        // finds an owner for the name. The await using order also tears things down in reverse:
        // client, service, then bus.
        await using var service = await Task.Run(() => FakeNotificationService.StartAsync(bus.Address));
        using var client = new FreedesktopNotificationBus(bus.Address);
        var center = new DesktopNotificationCenter(client, () => DateTime.UtcNow);
        var local = new LocalNotificationAndroid(center);
        local.Initialize();

        // The fire time lies one minute in the past, so a single Poll already finds the
        // notification due.
        local.PostNotification(new CustomNotification(LocalNotificationId.Free_Chips_Ready, "Free chips", "Your free chips are ready!", DateTime.UtcNow.AddMinutes(-1)));
        // The show blocks its thread until the service answers: a thread of its own, so a busy thread pool (whose
        // threads carry the answer in) is not short of one more.
        await Task.Factory.StartNew(() => center.Poll(), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        local.CancelNotification(LocalNotificationId.Free_Chips_Ready);
        // The close is sent in the background: wait for the service to take it (the guard only ends a broken run).
        await service.FirstClose.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal("Holdem|Free chips|Your free chips are ready!", Assert.Single(service.Notified));
        // The cancel names the game's own id, 10001 in the history, yet the service must receive
        // 7, the id it gave out in its Notify reply. This proves that the center keeps the mapping
        // between the two.
        Assert.Equal([FakeNotificationService.FirstId], service.Closed);
        Assert.Equal(["Send:10001", "Shown:10001", "Cancel:10001"], center.History);
    }

    [DBusDaemonFact]
    public async Task A_bus_without_a_notification_service_gives_no_id_and_a_reason()
    {
        await using var bus = await PrivateBus.StartAsync();
        using var client = new FreedesktopNotificationBus(bus.Address);

        // Notify blocks, so it runs on a pool thread. Tuple elements are evaluated left to right,
        // so reason is already assigned when the second element reads it.
        var (id, failure) = await Task.Run(() => (client.Notify("t", "b", out var reason), reason));
        Assert.Null(id);
        Assert.False(string.IsNullOrEmpty(failure));
    }

    [Fact]
    public void No_session_bus_gives_no_id_and_a_reason()
    {
        using var client = new FreedesktopNotificationBus("");

        Assert.Null(client.Notify("t", "b", out var failure));
        Assert.Equal("there is no session bus", failure);
    }

    [SessionNotificationServiceFact]
    public void The_session_notification_service_shows_and_closes_a_notification()
    {
        using var client = new FreedesktopNotificationBus();

        var id = client.Notify("Holdem test", "A test notification; it closes at once.", out var failure);

        // The reason is passed as the assertion's message, so a refusal by the real service shows
        // up in the test output.
        Assert.True(id != null, failure);
        Assert.True(client.Close(id!.Value));
    }

    /// <summary>A dbus-daemon of this test alone, stopped (by its process id) on dispose.</summary>
    private sealed class PrivateBus : IAsyncDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Kept for disposal, because a killed daemon gets no chance to remove its own socket file.
        /// </summary>
        private readonly string _socket;

        private PrivateBus(Process process, string address, string socket)
        {
            _process = process;
            Address = address;
            _socket = socket;
        }

        /// <summary>
        /// The address as the daemon printed it, not the path that was requested.
        /// </summary>
        public string Address { get; }

        /// <summary>
        /// With --nofork the daemon remains the very process started here, so Kill reaches it. With
        /// --print-address=1 it writes its address to standard output, and reading that line
        /// doubles as the signal that clients may connect.
        /// </summary>
        public static async Task<PrivateBus> StartAsync()
        {
            // The GUID gives concurrent tests and runs a socket path of their own.
            var socket = Path.Combine(Path.GetTempPath(), "holdem-test-bus-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "--session", "--nofork", "--print-address=1", "--address=unix:path=" + socket })
            {
                info.ArgumentList.Add(argument);
            }

            var process = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start");
            // Standard error is redirected, so it has to be drained: a full pipe would block the
            // daemon. The lines themselves are dropped.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            // A null line means the output was closed without an address, for instance because the
            // daemon exited during start-up.
            return new PrivateBus(process, line ?? throw new InvalidOperationException("dbus-daemon gave no address"), socket);
        }

        public async ValueTask DisposeAsync()
        {
            try
            {
                _process.Kill();
                await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (InvalidOperationException)
            {
            }

            _process.Dispose();
            File.Delete(_socket);
        }
    }

    /// <summary>A minimal org.freedesktop.Notifications service that keeps what it is asked.</summary>
    private sealed class FakeNotificationService : IPathMethodHandler, IAsyncDisposable
    {
        public const uint FirstId = 7;

        private readonly DBusConnection _connection;
        /// <summary>
        /// Handed out and then raised by one per Notify: the first call is answered with 7, the
        /// second with 8.
        /// </summary>
        private uint _next = FirstId;

        private FakeNotificationService(DBusConnection connection)
        {
            _connection = connection;
        }

        /// <summary>
        /// Concurrent because the connection's threads fill it while the test's thread reads it;
        /// the same holds for Closed.
        /// </summary>
        public ConcurrentQueue<string> Notified { get; } = new();

        public ConcurrentQueue<uint> Closed { get; } = new();

        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume inside
        /// HandleMethodAsync, ahead of the reply to the close.
        /// </summary>
        private readonly TaskCompletionSource _firstClose = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Completes when the first CloseNotification call has arrived.</summary>
        public Task FirstClose => _firstClose.Task;

        public string Path => FreedesktopNotificationBus.ObjectPath;

        public bool HandlesChildPaths => false;

        /// <summary>
        /// The handler is registered before the name is requested, so a call addressed to the name
        /// cannot arrive while nothing is there to answer it.
        /// </summary>
        public static async Task<FakeNotificationService> StartAsync(string address)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync();
            var service = new FakeNotificationService(connection);
            connection.AddMethodHandler(service);
            await connection.RequestNameAsync(FreedesktopNotificationBus.ServiceName);
            return service;
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    var reader = request.GetBodyReader();
                    var app = reader.ReadString();
                    // D-Bus arguments must be read in wire order. The replaced id and the icon are
                    // read just to step over them; the actions, hints and timeout that follow the
                    // body stay unread.
                    reader.ReadUInt32();
                    reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    Notified.Enqueue(app + "|" + summary + "|" + body);
                    // The signature "u" announces one unsigned 32-bit integer, the notification
                    // id.
                    using var writer = context.CreateReplyWriter("u");
                    writer.WriteUInt32(_next++);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                case "CloseNotification":
                {
                    var reader = request.GetBodyReader();
                    // Recorded before the signal below, so a test woken by FirstClose finds the id
                    // in the queue. TrySetResult then lets later closes pass without throwing.
                    Closed.Enqueue(reader.ReadUInt32());
                    _firstClose.TrySetResult();
                    // A null signature makes a reply without a body, which still tells the caller
                    // that the close was handled.
                    using var writer = context.CreateReplyWriter(null!);
                    context.Reply(writer.CreateMessage());
                    break;
                }

                default:
                    // An error reply keeps a caller of some other member from waiting for an
                    // answer that would not come.
                    context.ReplyUnknownMethodError();
                    break;
            }

            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            _connection.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
