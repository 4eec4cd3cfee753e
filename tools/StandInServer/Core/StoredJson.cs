/*
 * Parses a text and writes it out again from the parsed tree, so the input's own whitespace,
 * member order and escape style do not survive. Format is the entry point; Write walks the tree by
 * recursion, sorts each object's members with KeyOrder, and leaves names and string values to
 * WriteString. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StandInServer.Core;

/// <summary>
/// JSON text as the game server's database gives stored JSON back (PostgreSQL jsonb): object keys ordered by length,
/// then by their UTF-8 bytes, the last of duplicate keys kept, ", " and ": " between items, numbers in canonical form.
/// Text that is not JSON is returned as it is.
/// </summary>
public static class StoredJson
{
    /// <summary>
    /// For example, {"bb":1,"a":[1,2]} becomes {"a": [1, 2], "bb": 1}.
    /// </summary>
    public static string Format(string text)
    {
        // Parse throws on blank text, so it is handed back before the attempt.
        if (string.IsNullOrWhiteSpace(text)) return text;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var b = new StringBuilder(text.Length + 16);
            Write(b, doc.RootElement);
            return b.ToString();
        }
        catch (JsonException)
        {
            return text;
        }
    }

    private static void Write(StringBuilder b, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // Names are compared after unescaping, and a later assignment overwrites an
                // earlier one: {"a":1,"a":2} leaves only a = 2. This has to happen before sorting,
                // which would otherwise write both.
                var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject()) members[p.Name] = p.Value;
                b.Append('{');
                var first = true;
                foreach (var (name, value) in members.OrderBy(m => m.Key, KeyOrder.Instance))
                {
                    if (!first) b.Append(", ");
                    first = false;
                    WriteString(b, name);
                    b.Append(": ");
                    Write(b, value);
                }
                b.Append('}');
                break;
            case JsonValueKind.Array:
                b.Append('[');
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (i++ > 0) b.Append(", ");
                    Write(b, item);
                }
                b.Append(']');
                break;
            case JsonValueKind.String:
                WriteString(b, e.GetString()!);
                break;
            case JsonValueKind.Number:
                var raw = e.GetRawText();
                // Only a number with an exponent is rewritten: 1.5e3 becomes 1500 and 1e-3 becomes
                // 0.001. One without an exponent keeps its digits, so 1.50 stays 1.50, and one
                // that decimal cannot hold, such as 1e400, stays as written.
                b.Append(decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && raw.IndexOfAny(['e', 'E']) >= 0
                    ? d.ToString(CultureInfo.InvariantCulture)
                    : raw);
                break;
            case JsonValueKind.True: b.Append("true"); break;
            case JsonValueKind.False: b.Append("false"); break;
            default: b.Append("null"); break;
        }
    }

    // The database escapes quotes, backslashes and control characters only; other text is kept as it is.
    private static void WriteString(StringBuilder b, string s)
    {
        b.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                default:
                    if (c < ' ') b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        b.Append('"');
    }

    private sealed class KeyOrder : IComparer<string>
    {
        public static readonly KeyOrder Instance = new();

        /// <summary>
        /// Length counts UTF-8 bytes, not characters, and goes before content: "b" sorts before
        /// "aa", and "é", two bytes long, sorts after "z".
        /// </summary>
        public int Compare(string? x, string? y)
        {
            var bx = Encoding.UTF8.GetBytes(x ?? "");
            var by = Encoding.UTF8.GetBytes(y ?? "");
            return bx.Length != by.Length ? bx.Length.CompareTo(by.Length) : bx.AsSpan().SequenceCompareTo(by);
        }
    }
}
