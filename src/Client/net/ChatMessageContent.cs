/*
 * Builds the JSON text of a chat message by hand with a StringBuilder. The single-text overload
 * wraps its argument in a one-entry map and passes it to the map overload, which sends both keys
 * and values through AppendString for quoting and escaping.
 */
using System.Globalization;
using System.Text;

namespace Orbis.Services;

/// <summary>
/// The content of a club chat message as this client writes it: the JSON object {"message":text}, without
/// spaces, the text as a JSON string.
/// </summary>
public static class ChatMessageContent
{
    public const string MessageKey = "message";

    public static string Write(string text)
    {
        // A null text is sent as an empty string, giving {"message":""}.
        return Write(new Dictionary<string, string> { [MessageKey] = text ?? string.Empty });
    }

    /// <summary>A compact JSON object of text members, in the map's order.</summary>
    public static string Write(IReadOnlyDictionary<string, string> members)
    {
        var builder = new StringBuilder();
        builder.Append('{');
        var first = true;
        foreach (var (key, value) in members)
        {
            // The comma goes before each member but the first, so an empty map gives {} and no
            // comma trails.
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            AppendString(builder, key);
            builder.Append(':');
            AppendString(builder, value);
        }

        builder.Append('}');
        return builder.ToString();
    }

    /// <summary>
    /// Neither keys nor values may be null here, since the loop reads the text directly.
    /// </summary>
    private static void AppendString(StringBuilder builder, string text)
    {
        builder.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                default:
                    if (c < ' ')
                    {
                        builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        builder.Append('"');
    }
}
