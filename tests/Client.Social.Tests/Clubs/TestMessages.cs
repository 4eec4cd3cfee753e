/*
 * Gives tests in-memory versions of Nakama's channel message and notification, where the
 * constructor arguments vary and the other properties are constants, so that client code can be
 * handed one without a server sending it.
 */
using Nakama;

namespace Client.Tests.Clubs;

/// <summary>A channel message as the game-server library delivers one.</summary>
internal sealed class TestChannelMessage(int code, string senderId, string content = "{}", string id = "", string createTime = "2026-03-05T14:07:00Z") : IApiChannelMessage
{
    public string ChannelId => "3.club..";
    public int Code => code;
    public string Content => content;
    public string CreateTime => createTime;
    public string MessageId => id;
    public bool Persistent => true;
    public string RoomName => "";
    public string GroupId => "club";
    public string UserIdOne => "";
    public string UserIdTwo => "";
    public string SenderId => senderId;
    /// <summary>
    /// Follows the create time, so both stamps are equal whatever time a test passes in.
    /// </summary>
    public string UpdateTime => createTime;
    public string Username => "";
}

/// <summary>A notification as the game-server library delivers one.</summary>
internal sealed class TestNotification(string id, int code, string content) : IApiNotification
{
    public int Code => code;
    public string Content => content;
    public string CreateTime => "2026-03-05T14:07:00Z";
    public string Id => id;
    public bool Persistent => true;
    public string SenderId => "";
    public string Subject => "";
}
