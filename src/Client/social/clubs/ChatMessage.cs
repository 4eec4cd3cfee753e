using Engine;

namespace TexasHoldem.UI.Data;

/// <summary>The content of a club chat message: {"message": text}. Other keys are ignored; a missing key reads as empty.</summary>
public sealed class ChatMessage
{
    public string message = string.Empty;

    /// <summary>Reads a message content; a content that is not such an object gives an empty text.</summary>
    public static ChatMessage Read(string? content) =>
        PlainJson.TryDeserialize<ChatMessage>(content, out var parsed) && parsed != null
            ? new ChatMessage { message = parsed.message ?? string.Empty }
            : new ChatMessage();
}
