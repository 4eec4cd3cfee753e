using System.Globalization;
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Data;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The club chat: the newest 100 messages of the club's channel, live messages, and sending with a 3000 ms
/// cool-down. It remembers the newest message shown ("LastSeenMessageId"), marks where unread messages begin and
/// feeds the unread count to the lobby's chat badge; messages that arrive while it is hidden are queued.
/// </summary>
public partial class ChatScreen : BaseScreen
{
    public const string LastSeenMessageIdKey = "LastSeenMessageId";
    public const int HistoryCount = 100;
    public const int MaxRows = 100;
    public const int SendCooldownMs = 3000;
    public const string DatePattern = "MMMM dd, hh:mm tt";
    public const float HiddenX = -3000f;

    public ChatMessageListItem messageTemplate = null!;
    public Element newMessagesTemplate = null!;
    public RectTransform holder = null!;
    public InputField inputField = null!;
    public ScrollRect scrollRect = null!;
    public Button close = null!;
    public Button send = null!;
    public Button bgButton = null!;
    public Element poolRoot = null!;
    public Label emptyText = null!;

    public string _lastSeenMessageId = string.Empty;
    public Queue<IApiChannelMessage> queuedMessages = new();
    public bool isHistoryLoaded;
    public Element? _newMessagesBox;

    private readonly Stack<ChatMessageListItem> _rowPool = new();
    private bool _loading;
    private bool _sending;
    private bool _cooling;
    private readonly List<string> _queued = [];
    private string? _inFlight;

    /// <summary>The time zone dates are shown in (the device's; tests set another).</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    private Element Content => scrollRect.Content!.Element;

    private static ClubManager? Clubs => ClubManager.Instance;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(close.OnClick, onCloseClicked);
        bag.On(bgButton.OnClick, onCloseClicked);
        bag.On(send.OnClick, onSendClicked);
        bag.On(inputField.OnSubmit, _ =>
        {
            onSendClicked();
            KeepTyping().Forget();
        });
        for (var i = _rowPool.Count; i < MaxRows; i++)
        {
            _rowPool.Push(NewRow());
        }

        bag.On(() => ref EventManager.OnReceivedMessage, OnReceivedMessage);
        bag.On(() => ref EventManager.OnMyClubFetched, OnMyClubFethced);
        bag.On(() => ref EventManager.OnLeftMyClub, OnLeftMyClub);
    }

    public void onCloseClicked() => UIManager.Instance?.HideTopScreen();

    public void OnMyClubFethced(Metagame.Club club) => LoadHistory().Forget();

    // ---- showing and hiding ---------------------------------------------------------------------------

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        SocialSlide.SlideX(holder, 0f, onStart: () =>
        {
            foreach (var group in additionalChilds)
            {
                group.Alpha = 1;
                group.BlocksRaycasts = true;
            }
        });
        BlockInput(false);
        scrollRect.Vertical = true;
        IsVisible = true;
        CheckForQueedMessages();
        MainMenu()?.DisplayUnreadChatNotification(0);
    }

    public override void HideScreen()
    {
        BlockInput(true);
        SocialSlide.SlideX(holder, HiddenX, onStart: () =>
        {
            foreach (var group in additionalChilds)
            {
                group.Alpha = 0;
                group.BlocksRaycasts = false;
            }
        }, onComplete: () =>
        {
            if (_canvasGroup != null && !IsVisible)
            {
                _canvasGroup.Alpha = 0;
            }

            scrollRect.Vertical = false;
        });
        ParkSeparator();
        IsVisible = false;
    }

    // ---- history --------------------------------------------------------------------------------------

    /// <summary>
    /// Loads the newest 100 messages once per club. Without a joined channel the load counts as not done, so the
    /// next club refresh (which joins the channel again) tries again.
    /// </summary>
    public const string MessageShownLine = "chat message shown";

    public async Task LoadHistory()
    {
        if (isHistoryLoaded || _loading)
        {
            return;
        }

        var channel = Clubs?.ChatChannel;
        var match = Clubs?.MatchSource();
        if (channel == null || match == null)
        {
            Debugger.Log("Failed to load messages history: no chat channel", DebugType.Clubs);
            return;
        }

        _loading = true;
        try
        {
            var history = await match.GetChatHistory(channel.Id, HistoryCount);
            if (IsDestroyed)
            {
                return;
            }

            if (history == null)
            {
                Debugger.Log(string.Format("Failed to load messages history: {0}", "the history call failed"), DebugType.Clubs);
            }
            else
            {
                ShowHistory(history.Messages.ToList());
            }
        }
        catch (Exception e)
        {
            Debugger.Log(string.Format("Failed to load messages history: {0}", e), DebugType.Clubs);
        }
        finally
        {
            _loading = false;
        }

        isHistoryLoaded = true;
        UpdateEmptyText();
        ScrollToBottom().Forget();
    }

    private void ShowHistory(List<IApiChannelMessage> messages)
    {
        _lastSeenMessageId = Host.Preferences.GetString(LastSeenMessageIdKey, string.Empty);
        var unread = 0;
        for (var i = messages.Count - 1; i >= 0; i--)
        {
            var message = messages[i];
            if (message.Code != 0)
            {
                continue;
            }

            CreateMessageBox(message);
            if (message.MessageId == _lastSeenMessageId && i != 0)
            {
                CreateLastSeenMessageBox();
                unread = i;
            }
        }

        if (messages.Count > 0)
        {
            _lastSeenMessageId = messages[0].MessageId;
        }

        MainMenu()?.DisplayUnreadChatNotification(unread);
        SaveLastSeenId();
    }

    // ---- rows -----------------------------------------------------------------------------------------

    /// <summary>Adds a message's row (oldest first); a message of someone no longer in the club gets none.</summary>
    public void CreateMessageBox(IApiChannelMessage message)
    {
        var senderName = FindSenderName(message.SenderId);
        if (senderName.Length == 0)
        {
            return;
        }

        CheckAndRemoveTopMessage();
        var text = ChatMessage.Read(message.Content).message;
        var date = FormatDate(message.CreateTime, LocalZone);
        var row = _rowPool.Count > 0 ? _rowPool.Pop() : NewRow();
        row.Element.SetParent(Content);
        row.Element.SetAsLastSibling();
        row.Element.SetActive(true);
        if (message.SenderId == Clubs?.OwnUserId)
        {
            row.PopulateMyMessage(date, text);
        }
        else
        {
            row.Populate(date, senderName, text);
        }

        UpdateEmptyText();
    }

    /// <summary>The creation time in the given zone, "MMMM dd, hh:mm tt" in the invariant culture; empty when unreadable.</summary>
    public static string FormatDate(string? createTime, TimeZoneInfo zone)
    {
        if (!DateTimeOffset.TryParse(createTime, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
        {
            return string.Empty;
        }

        return TimeZoneInfo.ConvertTime(time, zone).ToString(DatePattern, CultureInfo.InvariantCulture);
    }

    /// <summary>Places the new-messages separator at the end unless one is shown.</summary>
    public void CreateLastSeenMessageBox()
    {
        if (_newMessagesBox != null && _newMessagesBox.ActiveSelf)
        {
            return;
        }

        CheckAndRemoveTopMessage();
        _newMessagesBox ??= Element.Instantiate(newMessagesTemplate, poolRoot);
        _newMessagesBox.SetParent(Content);
        _newMessagesBox.SetAsLastSibling();
        _newMessagesBox.SetActive(true);
    }

    /// <summary>Keeps the list at 100 children: the oldest row (or the separator) leaves.</summary>
    public void CheckAndRemoveTopMessage()
    {
        while (Content.ChildCount >= MaxRows)
        {
            var first = Content.GetChild(0);
            if (first == _newMessagesBox)
            {
                ParkSeparator();
            }
            else
            {
                ReleaseRow(first);
            }
        }
    }

    /// <summary>The display name, else the user name, of the club member with that id; empty for anyone else.</summary>
    public string FindSenderName(string senderId)
    {
        var member = Clubs?.KnownMembers.FirstOrDefault(m => m.UserId == senderId);
        if (member == null)
        {
            return string.Empty;
        }

        return string.IsNullOrEmpty(member.DisplayName) ? member.Username : member.DisplayName;
    }

    public void SaveLastSeenId()
    {
        Host.Preferences.SetString(LastSeenMessageIdKey, _lastSeenMessageId);
        Host.Preferences.Save();
    }

    // ---- live messages --------------------------------------------------------------------------------

    public void OnReceivedMessage(IApiChannelMessage message)
    {
        if (IsVisible)
        {
            if (message.Code != 0)
            {
                return;
            }

            CreateMessageBox(message);
            _lastSeenMessageId = message.MessageId;
            SaveLastSeenId();
            ScrollToBottom().Forget();
            PlatformLog.Info(MessageShownLine);
            return;
        }

        queuedMessages.Enqueue(message);
        MainMenu()?.DisplayUnreadChatNotification(queuedMessages.Count);
    }

    public void CheckForQueedMessages()
    {
        if (queuedMessages.Count > 0)
        {
            CreateLastSeenMessageBox();
        }

        while (queuedMessages.Count > 0)
        {
            var message = queuedMessages.Dequeue();
            CreateMessageBox(message);
            _lastSeenMessageId = message.MessageId;
        }

        SaveLastSeenId();
        ScrollToBottom().Forget();
    }

    public void OnLeftMyClub()
    {
        for (var i = Content.ChildCount - 1; i >= 0; i--)
        {
            var child = Content.GetChild(i);
            if (child == _newMessagesBox)
            {
                ParkSeparator();
            }
            else
            {
                ReleaseRow(child);
            }
        }

        queuedMessages.Clear();
        isHistoryLoaded = false;
        UpdateEmptyText();
    }

    // ---- sending --------------------------------------------------------------------------------------

    public void onSendClicked() => SendAsync().Forget();

    /// <summary>Caption of the send button while it rests after a send, while a message waits for it, and while one is on its way.</summary>
    public const string SendCaption = "SEND";
    public const string WaitCaption = "WAIT";
    public const string QueuedCaption = "QUEUED";
    public const string SendingCaption = "SENDING";

    /// <summary>
    /// Messages asked for during the cool-down (or while one is on its way), oldest first. Each is still the front
    /// of the field's text, in order, until it goes; each press queues what was typed since the one before.
    /// </summary>
    public IReadOnlyList<string> QueuedSends => _queued;

    /// <summary>
    /// Sends the typed text. Without a joined channel, or without an acknowledgement, the text stays in the field;
    /// an acknowledged send removes the sent text from the field (what was typed meanwhile stays) and rests the
    /// button for 3000 ms. A send asked for while the button rests or a message is on its way is not dropped: the
    /// field's text goes when the rest ends. The row comes with the channel's echo.
    /// </summary>
    public async Task SendAsync()
    {
        if (string.IsNullOrWhiteSpace(inputField.Text))
        {
            return;
        }

        if (_sending || _cooling)
        {
            Queue();
            ShowSendState();
            return;
        }

        await SendNow(inputField.Text.Trim());
    }

    private async Task SendNow(string text)
    {
        var channel = Clubs?.ChatChannel;
        var match = Clubs?.MatchSource();
        if (channel == null || match == null)
        {
            return;
        }

        _sending = true;
        _inFlight = text;
        ShowSendState();
        IChannelMessageAck? ack;
        try
        {
            ack = await match.SendMessage(channel.Id, text);
        }
        finally
        {
            _sending = false;
            _inFlight = null;
        }

        if (ack == null || IsDestroyed)
        {
            // Failed: the text stays in the field and nothing waits on a send that did not go.
            _queued.Clear();
            if (!IsDestroyed)
            {
                ShowSendState();
            }

            return;
        }

        RemoveSentText(text);
        _cooling = true;
        ShowSendState();
        await FrameTask.Delay(SendCooldownMs);
        _cooling = false;
        if (IsDestroyed)
        {
            return;
        }

        ShowSendState();
        if (_queued.Count > 0)
        {
            var next = _queued[0];
            _queued.RemoveAt(0);
            if (!inputField.Text.TrimStart().StartsWith(next, StringComparison.Ordinal))
            {
                // the waiting text was edited: what the field holds now goes, as one message
                _queued.Clear();
                next = inputField.Text.Trim();
            }

            if (!string.IsNullOrWhiteSpace(next))
            {
                await SendNow(next);
            }
        }
    }

    // What was typed after the messages already waiting becomes the next one to wait.
    private void Queue()
    {
        var text = inputField.Text;
        var waiting = WaitingLength(text);
        if (waiting < 0)
        {
            // edited in the middle: the whole field waits as one message
            _queued.Clear();
            waiting = 0;
        }

        var added = text[waiting..].Trim();
        if (added.Length > 0)
        {
            _queued.Add(added);
        }
    }

    // How much of the field's front the waiting messages take (blanks between them included); -1 when they are not there.
    private int WaitingLength(string text)
    {
        var at = 0;
        foreach (var message in _inFlight is { } sending ? _queued.Prepend(sending) : _queued)
        {
            while (at < text.Length && char.IsWhiteSpace(text[at]))
            {
                at++;
            }

            if (string.CompareOrdinal(text, at, message, 0, message.Length) != 0)
            {
                return -1;
            }

            at += message.Length;
        }

        return at;
    }

    /// <summary>Takes the sent text off the front of the field; what the player typed after it stays, the caret with it.</summary>
    private void RemoveSentText(string sent)
    {
        var now = inputField.Text;
        var lead = now.Length - now.TrimStart().Length;
        if (string.CompareOrdinal(now, lead, sent, 0, sent.Length) != 0)
        {
            // edited while on its way: nothing of the player's is thrown away
            return;
        }

        var rest = now[(lead + sent.Length)..].TrimStart();
        var removed = now.Length - rest.Length;
        var caret = inputField.CaretPosition;
        inputField.Text = rest;
        inputField.CaretPosition = Math.Max(0, caret - removed);
    }

    // The button rests (disabled, "WAIT") after a send, says "QUEUED" when a message waits for it and "SENDING" while one is
    // on its way (a press then queues the text typed since).
    private void ShowSendState()
    {
        send.Interactable = !_cooling;
        if (UiKit.Caption(send) is { } caption)
        {
            caption.Text = _queued.Count > 1 ? _queued.Count + " " + QueuedCaption
                : _queued.Count == 1 ? QueuedCaption
                : _sending ? SendingCaption : _cooling ? WaitCaption : SendCaption;
        }
    }

    // Enter ends the field's edit; the player goes on typing without clicking back into it, the caret at the end.
    private async Task KeepTyping()
    {
        await FrameTask.NextFrame();
        if (IsDestroyed || !IsVisible || inputField.IsFocused)
        {
            return;
        }

        inputField.ActivateInputField();
        inputField.CaretPosition = inputField.Text.Length;
    }

    public async Task ScrollToBottom()
    {
        await FrameTask.NextFrame();
        if (!IsDestroyed)
        {
            scrollRect.VerticalNormalizedPosition = 0;
        }
    }

    private ChatMessageListItem NewRow()
    {
        var row = Element.Instantiate(messageTemplate, poolRoot);
        row.Element.SetActive(false);
        return row;
    }

    // The one separator waits under the pool root for the next show with unread messages.
    private void ParkSeparator()
    {
        if (_newMessagesBox == null || _newMessagesBox.IsDestroyed)
        {
            _newMessagesBox = null;
            return;
        }

        _newMessagesBox.SetActive(false);
        _newMessagesBox.SetParent(poolRoot);
    }

    private void ReleaseRow(Element row)
    {
        row.SetActive(false);
        row.SetParent(poolRoot);
        if (row.GetComponent<ChatMessageListItem>() is { } item)
        {
            _rowPool.Push(item);
        }
    }

    private void UpdateEmptyText() => emptyText.Element.SetActive(Content.ChildCount == 0);

    private static MainMenuScreen? MainMenu() => UIManager.Instance?.GetScreenByType(ScreenType.MainMenu) as MainMenuScreen;
}
