namespace Protocol;

/// <summary>The one failure of <see cref="ProtoJson.Read{T}(string)"/>: the text is not a valid JSON form of the message.</summary>
public sealed class ProtoJsonException : FormatException
{
    public ProtoJsonException(string messageType, string reason, Exception? inner = null)
        : base($"Cannot read {messageType} from JSON: {reason}", inner)
    {
        MessageType = messageType;
        Reason = reason;
    }

    /// <summary>The message type that was being read, e.g. "Api.Hand".</summary>
    public string MessageType { get; }

    public string Reason { get; }
}
