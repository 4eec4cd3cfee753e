using Orbis.Notification;
using Tmds.DBus.Protocol;

namespace Orbis.Services;

/// <summary>
/// Shows notifications through the desktop's notification service, org.freedesktop.Notifications on the session
/// bus. The connection is made on first use and dropped after a failure, so a bus that appears later is found.
/// Calls block for at most <see cref="CallTimeout"/>; they are made off the main thread.
/// </summary>
public sealed class FreedesktopNotificationBus : IDesktopNotificationBus, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly string? _address;
    private readonly object _gate = new();
    private DBusConnection? _connection;

    /// <param name="address">The bus address; the session bus of the environment when null.</param>
    public FreedesktopNotificationBus(string? address = null)
    {
        _address = address ?? DBusAddress.Session;
    }

    /// <summary>The application name the notifications carry.</summary>
    public string ApplicationName { get; init; } = "Holdem";

    public uint? Notify(string summary, string body, out string? failure)
    {
        failure = null;
        try
        {
            var connection = Connect();
            MessageBuffer message;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
                writer.WriteString(ApplicationName);
                writer.WriteUInt32(0);
                writer.WriteString(string.Empty);
                writer.WriteString(summary);
                writer.WriteString(body);
                writer.WriteArray(Array.Empty<string>());
                var hints = writer.WriteDictionaryStart();
                writer.WriteDictionaryEntryStart();
                writer.WriteString("urgency");
                writer.WriteVariantByte(1);
                writer.WriteDictionaryEnd(hints);
                writer.WriteInt32(-1);
                message = writer.CreateMessage();
            }

            var call = connection.CallMethodAsync(message, static (Message reply, object? _) => reply.GetBodyReader().ReadUInt32(), null);
            if (!call.Wait(CallTimeout))
            {
                failure = "the notification service did not answer";
                return null;
            }

            return call.Result;
        }
        catch (Exception e)
        {
            failure = (e is AggregateException { InnerException: { } inner } ? inner : e).Message;
            Drop();
            return null;
        }
    }

    /// <summary>Starts removing a shown notification without waiting (callers may be on the main thread).</summary>
    public bool Close(uint notificationId)
    {
        if (string.IsNullOrEmpty(_address))
        {
            return false;
        }

        _ = Task.Run(() => CloseNow(notificationId));
        return true;
    }

    private bool CloseNow(uint notificationId)
    {
        try
        {
            var connection = Connect();
            MessageBuffer message;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(notificationId);
                message = writer.CreateMessage();
            }

            return connection.CallMethodAsync(message).Wait(CallTimeout);
        }
        catch (Exception)
        {
            // Already closed by the user, or the service went away: nothing is shown either way.
            return false;
        }
    }

    public void Dispose() => Drop();

    private DBusConnection Connect()
    {
        lock (_gate)
        {
            if (_connection != null)
            {
                return _connection;
            }

            if (string.IsNullOrEmpty(_address))
            {
                throw new InvalidOperationException("there is no session bus");
            }

            var connection = new DBusConnection(_address);
            try
            {
                // Connected from the thread pool: the connection must not take the caller's synchronization context
                // (the main thread's), or a blocking wait there would never see the answer.
                if (!Task.Run(async () => await connection.ConnectAsync()).Wait(CallTimeout))
                {
                    throw new TimeoutException("the session bus did not answer");
                }
            }
            catch
            {
                connection.Dispose();
                throw;
            }

            _connection = connection;
            return connection;
        }
    }

    private void Drop()
    {
        lock (_gate)
        {
            _connection?.Dispose();
            _connection = null;
        }
    }
}
