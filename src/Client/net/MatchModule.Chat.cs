using Core;
using Nakama;
using Orbis.Services;
using TexasHoldem.Utils;

// The club chat channel: join, leave, history, send; received channel messages go to the event bus.
public partial class MatchModule
{
    /// <summary>Joins the group's chat channel (persistent, visible); null after a failure (crash-logged).</summary>
    public async Task<IChannel?> JoinChat(string groupId)
    {
        try
        {
            return await RequireService().Socket.JoinChatAsync(groupId, ChannelType.Group, persistence: true, hidden: false);
        }
        catch (Exception e)
        {
            CrashLog("Failed to join chat: " + e);
            return null;
        }
    }

    public async Task<bool> LeaveChat(string channelId)
    {
        try
        {
            await RequireService().Socket.LeaveChatAsync(channelId);
            return true;
        }
        catch (Exception e)
        {
            CrashLog("Failed to leave chat: " + e);
            return false;
        }
    }

    /// <summary>The newest <paramref name="count"/> messages, newest first (first page only); null after a failure.</summary>
    public async Task<IApiChannelMessageList?> GetChatHistory(string channelId, int count)
    {
        try
        {
            var service = RequireService();
            return await service.Client.ListChannelMessagesAsync(RequireSession(service), channelId, count, forward: false, cursor: null);
        }
        catch (Exception e)
        {
            CrashLog("Failed to get chat history: " + e);
            return null;
        }
    }

    /// <summary>Writes one chat message {"message":text}; the acknowledgement, or null after a failure.</summary>
    public async Task<IChannelMessageAck?> SendMessage(string channelId, string text)
    {
        try
        {
            var content = ChatMessageContent.Write(text);
            return await RequireService().Socket.WriteChatMessageAsync(channelId, content);
        }
        catch (Exception e)
        {
            CrashLog("Failed to send chat message: " + e);
            return null;
        }
    }

    /// <summary>Whether a channel message with this code is passed on (1 and 2, edits and removals, are dropped).</summary>
    public static bool IsHandledChannelCode(int code)
    {
        return code is not (1 or 2);
    }

    // Socket thread: filter by code and queue the step.
    private void OnReceivedMessage(IApiChannelMessage message)
    {
        if (!IsHandledChannelCode(message.Code))
        {
            return;
        }

        _ = MainThreadHandoff.EnqueueAsync(() => ProcessChannelMessage(message));
    }

    /// <summary>The main-thread step of one channel message: a chat message (code 0) or a club change (any other).</summary>
    internal static void ProcessChannelMessage(IApiChannelMessage message)
    {
        try
        {
            if (message.Code == 0)
            {
                EventManager.OnReceivedMessage(message);
            }
            else
            {
                EventManager.OnClubNeedsUpdate(message);
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("A listener of channel message code " + message.Code + " failed: " + e.GetType().Name + ": " + e.Message, DebugType.Network, false);
        }
    }
}
