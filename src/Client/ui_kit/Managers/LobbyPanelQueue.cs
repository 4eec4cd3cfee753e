using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The panels that open by themselves when the lobby loads (update prompts, reminders, offer pop-ups, the hints
/// question, the rate-app pop-up) come one at a time: a request opens at once when nothing it queued stands in
/// front and the lobby is the screen in front; otherwise it waits, in the order asked, until the panel in front has
/// closed. A panel already waiting or open is not asked for twice.
/// </summary>
public sealed class LobbyPanelQueue
{
    /// <summary>The log lines of a panel that waits and of one that opens (end-to-end scripts wait for them).</summary>
    public const string WaitsLine = "lobby panel waits: ";
    public const string OpenedLine = "lobby panel opened: ";

    private sealed record Entry(string Name, Action Open, Func<bool> IsOpen);

    private readonly List<Entry> _waiting = new();
    private readonly Func<bool> _lobbyInFront;
    private Entry? _front;

    public LobbyPanelQueue(Func<bool> lobbyInFront) => _lobbyInFront = lobbyInFront;

    /// <summary>The panel in front that this queue opened, if it is still open.</summary>
    public string? Front => _front?.Name;

    public IReadOnlyList<string> Waiting => _waiting.Select(e => e.Name).ToList();

    /// <summary>Each panel as it opens (tests and the log follow it).</summary>
    public event Action<string>? Opened;

    /// <summary>Asks for a panel; <paramref name="isOpen"/> must hold from the end of <paramref name="open"/> until it has closed.</summary>
    public void Request(string name, Action open, Func<bool> isOpen)
    {
        if (_front != null && !_front.IsOpen())
        {
            _front = null;
        }

        if (_front?.Name == name || _waiting.Any(e => e.Name == name))
        {
            return;
        }

        _waiting.Add(new Entry(name, open, isOpen));
        if (!Pump())
        {
            PlatformLog.Info(WaitsLine + name + " (behind " + (_front?.Name ?? "another screen") + ")");
        }
    }

    /// <summary>Drops a waiting request whose reason has gone.</summary>
    public void Cancel(string name) => _waiting.RemoveAll(e => e.Name == name);

    /// <summary>Opens the next waiting panel when the one in front has closed; true when nothing waits.</summary>
    public bool Pump()
    {
        if (_front != null)
        {
            if (_front.IsOpen())
            {
                return false;
            }

            _front = null;
        }

        while (_waiting.Count > 0 && _lobbyInFront())
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            try
            {
                next.Open();
            }
            catch (Exception e)
            {
                Debugger.LogError("Lobby panel " + next.Name + " could not open: " + e.Message, DebugType.MainFlow);
                continue;
            }

            if (next.IsOpen())
            {
                _front = next;
                PlatformLog.Info(OpenedLine + next.Name);
                Opened?.Invoke(next.Name);
                return _waiting.Count == 0;
            }
        }

        return _waiting.Count == 0;
    }

    /// <summary>Asks the lobby's queue, or opens at once where there is no lobby navigation.</summary>
    public static void Show(UIManager? ui, string name, Action open, Func<bool> isOpen)
    {
        if (ui == null)
        {
            open();
            return;
        }

        ui.LobbyPanels.Request(name, open, isOpen);
    }
}
