using System.Buffers;
using System.Text;
using System.Text.Json;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Protocol;

/// <summary>
/// One pass over the JSON text, guided by the descriptor, ahead of the library's lenient parser. It
/// rejects enum value names the schema lacks (the parser would silently leave such a field at 0 or drop
/// the element), and it quotes long integer literals of 64-bit fields (the parser reads JSON numbers as
/// doubles, so beyond 2^53 it would round them or refuse values that are in range; as text they are
/// read exactly and range-checked). Only members whose type can hold an enum or a 64-bit integer are
/// looked at; everything else is skipped unread, and the text is not scanned at all when nothing in it
/// could need either.
/// </summary>
internal static class ReadCheck
{
    // Integer literals of up to 15 digits are below 2^53 and survive the trip through a double.
    private const int ExactDigits = 15;

    // No depth limit of our own: an unknown member is skipped however deeply it nests, as the parser
    // skips it. Known members nest only as deep as the schema's messages do.
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = int.MaxValue };
    private static readonly int RecursionLimit = JsonParser.Settings.Default.RecursionLimit;
    private static readonly object Gate = new();
    private static readonly Dictionary<MessageDescriptor, Plan?> Plans = [];
    private static readonly Dictionary<MessageDescriptor, bool> HoldsEnums = [];
    private static readonly Dictionary<MessageDescriptor, bool> HoldsLongs = [];
    private static readonly Dictionary<EnumDescriptor, EnumNames> Names = [];

    /// <summary>Checks the text and returns the text for the parser: the same one, or one with long
    /// 64-bit literals quoted.</summary>
    public static string Prepare(MessageDescriptor descriptor, string json)
    {
        var plan = PlanFor(descriptor);
        if (plan is null || !(plan.HasEnums || (plan.HasLongs && HasLongDigitRun(json))))
        {
            return json;
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, buffer);
            var bytes = buffer.AsSpan(0, length);
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            var scan = new Scan(descriptor);
            // Anything but an object is left to the parser, which rejects it.
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            {
                CheckObject(ref reader, plan, ref scan, 1);
            }

            return scan.Quotes is null ? json : Quote(json, bytes, scan.Quotes);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool HasLongDigitRun(string json)
    {
        var rest = json.AsSpan();
        while (true)
        {
            int start = rest.IndexOfAnyInRange('0', '9');
            if (start < 0)
            {
                return false;
            }

            rest = rest[start..];
            int end = rest.IndexOfAnyExceptInRange('0', '9');
            if (end < 0 ? rest.Length > ExactDigits : end > ExactDigits)
            {
                return true;
            }

            rest = rest[end..];
        }
    }

    // Byte offsets of the literals become char offsets of the original text, which is copied unchanged
    // around the inserted quotes.
    private static string Quote(string json, ReadOnlySpan<byte> bytes, List<(int Start, int Length)> quotes)
    {
        var text = new StringBuilder(json.Length + (2 * quotes.Count));
        int copied = 0;
        int bytePosition = 0;
        int charPosition = 0;
        foreach (var (start, length) in quotes)
        {
            charPosition += Encoding.UTF8.GetCharCount(bytes[bytePosition..start]);
            bytePosition = start;
            text.Append(json, copied, charPosition - copied).Append('"').Append(json, charPosition, length).Append('"');
            charPosition += length;
            bytePosition += length;
            copied = charPosition;
        }

        return text.Append(json, copied, json.Length - copied).ToString();
    }

    private static void CheckObject(ref Utf8JsonReader reader, Plan plan, ref Scan scan, int depth)
    {
        if (depth > RecursionLimit)
        {
            throw new ProtoJsonException(ProtoJson.TypeName(scan.Root), "messages nest too deeply");
        }

        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var entry = plan.Find(ref reader);
            if (entry is null)
            {
                reader.Skip();
                continue;
            }

            reader.Read();
            if (entry.IsMap)
            {
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        reader.Read();
                        CheckValue(ref reader, entry, ref scan, depth);
                    }
                }
                else
                {
                    SkipContainer(ref reader);
                }
            }
            else if (entry.IsRepeated)
            {
                if (reader.TokenType == JsonTokenType.StartArray)
                {
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        CheckValue(ref reader, entry, ref scan, depth);
                    }
                }
                else
                {
                    SkipContainer(ref reader);
                }
            }
            else
            {
                CheckValue(ref reader, entry, ref scan, depth);
            }
        }
    }

    private static void CheckValue(ref Utf8JsonReader reader, Entry entry, ref Scan scan, int depth)
    {
        if (entry.Enum is { } names)
        {
            if (reader.TokenType == JsonTokenType.String && !names.Contains(ref reader))
            {
                throw new ProtoJsonException(
                    ProtoJson.TypeName(scan.Root),
                    $"\"{reader.GetString()}\" is not a value of {names.Descriptor.FullName} (field {entry.Field.FullName})");
            }

            SkipContainer(ref reader);
        }
        else if (entry.IsLong)
        {
            if (reader.TokenType == JsonTokenType.Number && IsLongIntegerLiteral(reader.ValueSpan))
            {
                (scan.Quotes ??= []).Add(((int)reader.TokenStartIndex, reader.ValueSpan.Length));
            }

            SkipContainer(ref reader);
        }
        else if (reader.TokenType == JsonTokenType.StartObject)
        {
            CheckObject(ref reader, entry.Nested!, ref scan, depth + 1);
        }
        else
        {
            SkipContainer(ref reader);
        }
    }

    // Plain digits with an optional minus; a fraction or an exponent stays the parser's.
    private static bool IsLongIntegerLiteral(ReadOnlySpan<byte> literal)
    {
        var digits = literal.Length > 0 && literal[0] == (byte)'-' ? literal[1..] : literal;
        return digits.Length > ExactDigits && !digits.ContainsAnyExceptInRange((byte)'0', (byte)'9');
    }

    // Wrong JSON shapes are the parser's to reject; here they are only stepped over.
    private static void SkipContainer(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
        }
    }

    private static bool IsLongField(FieldDescriptor field)
        => field.FieldType is FieldType.Int64 or FieldType.UInt64 or FieldType.SInt64 or FieldType.Fixed64 or FieldType.SFixed64;

    private static bool IsEnumField(FieldDescriptor field) => field.FieldType == FieldType.Enum;

    private static Plan? PlanFor(MessageDescriptor descriptor)
    {
        lock (Gate)
        {
            return PlanForLocked(descriptor);
        }
    }

    private static Plan? PlanForLocked(MessageDescriptor descriptor)
    {
        if (Plans.TryGetValue(descriptor, out var known))
        {
            return known;
        }

        bool holdsEnums = HoldsLocked(descriptor, IsEnumField, HoldsEnums, []);
        bool holdsLongs = HoldsLocked(descriptor, IsLongField, HoldsLongs, []);
        if (!holdsEnums && !holdsLongs)
        {
            Plans[descriptor] = null;
            return null;
        }

        // Registered before its entries so that recursive types find it.
        var plan = new Plan(holdsEnums, holdsLongs);
        Plans[descriptor] = plan;
        var entries = new List<Entry>();
        foreach (var field in descriptor.Fields.InDeclarationOrder())
        {
            var target = ValueOf(field);
            if (IsEnumField(target))
            {
                entries.Add(new Entry(field, NamesLocked(target.EnumType), false, null));
            }
            else if (IsLongField(target))
            {
                entries.Add(new Entry(field, null, true, null));
            }
            else if (target.FieldType == FieldType.Message && PlanForLocked(target.MessageType) is { } nested)
            {
                entries.Add(new Entry(field, null, false, nested));
            }
        }

        plan.Entries = [.. entries];
        return plan;
    }

    // The field itself, or the value of a map entry.
    private static FieldDescriptor ValueOf(FieldDescriptor field) => field.IsMap ? field.MessageType.FindFieldByNumber(2) : field;

    // Well-known types have JSON forms of their own (the one in use, Int32Value, holds neither kind).
    private static bool IsWellKnown(MessageDescriptor descriptor)
        => descriptor.File.Name.StartsWith("google/protobuf/", StringComparison.Ordinal);

    private static bool HoldsLocked(
        MessageDescriptor descriptor,
        Func<FieldDescriptor, bool> isLeaf,
        Dictionary<MessageDescriptor, bool> cache,
        HashSet<MessageDescriptor> visiting)
    {
        if (cache.TryGetValue(descriptor, out bool known))
        {
            return known;
        }

        if (IsWellKnown(descriptor) || !visiting.Add(descriptor))
        {
            return false;
        }

        bool holds = false;
        foreach (var field in descriptor.Fields.InDeclarationOrder())
        {
            var target = ValueOf(field);
            if (isLeaf(target) || (target.FieldType == FieldType.Message && HoldsLocked(target.MessageType, isLeaf, cache, visiting)))
            {
                holds = true;
                break;
            }
        }

        visiting.Remove(descriptor);
        // A "false" found inside a cycle may only be partial; cache only final answers.
        if (holds || visiting.Count == 0)
        {
            cache[descriptor] = holds;
        }

        return holds;
    }

    private static EnumNames NamesLocked(EnumDescriptor descriptor)
    {
        if (!Names.TryGetValue(descriptor, out var names))
        {
            names = new EnumNames(descriptor);
            Names[descriptor] = names;
        }

        return names;
    }

    private struct Scan(MessageDescriptor root)
    {
        public readonly MessageDescriptor Root = root;
        public List<(int Start, int Length)>? Quotes;
    }

    private sealed class Plan(bool hasEnums, bool hasLongs)
    {
        public readonly bool HasEnums = hasEnums;
        public readonly bool HasLongs = hasLongs;
        public Entry[] Entries = [];

        public Entry? Find(ref Utf8JsonReader reader)
        {
            foreach (var entry in Entries)
            {
                if (reader.ValueTextEquals(entry.JsonName)
                    || (entry.SchemaName is { } schemaName && reader.ValueTextEquals(schemaName)))
                {
                    return entry;
                }
            }

            return null;
        }
    }

    private sealed class Entry(FieldDescriptor field, EnumNames? names, bool isLong, Plan? nested)
    {
        public readonly FieldDescriptor Field = field;
        public readonly byte[] JsonName = Encoding.UTF8.GetBytes(field.JsonName);
        public readonly byte[]? SchemaName = field.Name == field.JsonName ? null : Encoding.UTF8.GetBytes(field.Name);
        public readonly bool IsMap = field.IsMap;
        public readonly bool IsRepeated = field.IsRepeated;
        public readonly EnumNames? Enum = names;
        public readonly bool IsLong = isLong;
        public readonly Plan? Nested = nested;
    }

    private sealed class EnumNames
    {
        private const int StackLimit = 128;
        private readonly HashSet<string> names;
        private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;

        public EnumNames(EnumDescriptor descriptor)
        {
            Descriptor = descriptor;
            names = new HashSet<string>(descriptor.Values.Select(v => v.Name), StringComparer.Ordinal);
            lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public EnumDescriptor Descriptor { get; }

        public bool Contains(ref Utf8JsonReader reader)
        {
            if (reader.ValueSpan.Length > StackLimit)
            {
                return names.Contains(reader.GetString()!);
            }

            Span<char> chars = stackalloc char[StackLimit];
            int count = reader.CopyString(chars);
            return lookup.Contains(chars[..count]);
        }
    }
}
