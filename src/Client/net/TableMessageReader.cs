/*
 * Fills protobuf messages from UTF-8 JSON in a single forward pass, with a slower full parse as
 * the way out. Read lets TryMerge try a fresh message and, on false, gives the same bytes as text
 * to ProtoJson. TryMerge drives a Utf8JsonReader through ReadObject, which calls itself through
 * ReadValue for nested messages. What each property name means comes from plans built once per
 * message descriptor and kept in a shared static cache. Refusal at any depth is an exception that
 * unwinds to TryMerge, so the helpers return only when their value was fully read.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Text;
using System.Text.Json;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Protocol;

namespace Orbis.Services;

/// <summary>
/// Reads the realtime table messages straight from their UTF-8 bytes. The table stream carries several
/// messages per second per table, and the library's JSON parser costs several microseconds each; this reader
/// takes the plain shapes the server sends (objects, names in either spelling, integers as numbers or
/// decimal strings, enum names, lists, maps, nested messages) in one pass. Anything outside that plain subset
/// (a duplicate member, a float, a well-known type, an unknown enum name, malformed text, ...) is handed to
/// <see cref="ProtoJson"/>, which stays the authority on what the protocol accepts, so both always agree.
/// </summary>
internal static class TableMessageReader
{
    // Integers beyond 2^53 written as JSON numbers are read through a double by the protocol reader.
    private const long ExactNumberLimit = 1L << 53;

    /// <summary>
    /// Nesting deeper than 64 makes the reader throw a JsonException, which TryMerge turns into
    /// false. The same limit bounds the recursion of ReadObject and ReadValue.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64 };
    /// <summary>
    /// Two threads may both build a plan for a new descriptor, but GetOrAdd hands both of them the
    /// one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<MessageDescriptor, MessagePlan> Plans = new();

    public static T Read<T>(ReadOnlySpan<byte> utf8) where T : IMessage<T>, new()
    {
        var message = new T();
        if (TryMerge(utf8, message))
        {
            return message;
        }

        // The message TryMerge worked on may be half filled, so it is dropped here and the text is
        // parsed again from its start.
        return ProtoJson.Read<T>(Encoding.UTF8.GetString(utf8));
    }

    /// <summary>Fills <paramref name="message"/> when the text lies in the plain subset; false otherwise.</summary>
    internal static bool TryMerge(ReadOnlySpan<byte> utf8, IMessage message)
    {
        // 0xEF is the first byte of a UTF-8 byte order mark and cannot open a JSON object; testing
        // it here avoids the cost of an exception.
        if (utf8.IsEmpty || utf8[0] == 0xEF)
        {
            return false;
        }

        // Besides the refusals thrown here, the catch covers malformed JSON, text that GetString
        // cannot decode and checked casts that overflow. On false, fields read before the failure
        // stay set in the message, so a caller must not use it.
        try
        {
            var reader = new Utf8JsonReader(utf8, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return false;
            }

            ReadObject(ref reader, message, PlanFor(message.Descriptor));

            // Trailing text makes the reader throw; trailing white space ends the read.
            return !reader.Read();
        }
        catch (Exception e) when (e is Unsupported or JsonException or InvalidOperationException or FormatException
                                      or OverflowException or InvalidCastException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Expects the reader on the opening brace and returns with it on the matching closing brace,
    /// which is where the caller's next Read must continue from.
    /// </summary>
    private static void ReadObject(ref Utf8JsonReader reader, IMessage message, MessagePlan plan)
    {
        // Field numbers below 64 are tracked as bits, and the set is allocated only when a higher
        // one turns up. Field 3 sets bit value 8; meeting it again finds that bit and refuses.
        // Keying by number catches a field written once in each spelling.
        ulong seenLow = 0;
        HashSet<int>? seenHigh = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }

            // The name has to be looked up before the next Read, because it is taken from the
            // reader's current token.
            var field = plan.Find(ref reader);
            if (!reader.Read())
            {
                throw Unsupported.Instance;
            }

            if (field == null)
            {
                // Skip moves over a whole object or array and stays put on a scalar, so the next
                // Read lands on the following name in either case.
                reader.Skip();
                continue;
            }

            // A member given twice (or in both spellings) is left to the protocol reader.
            var number = field.Descriptor.FieldNumber;
            if (number < 64)
            {
                var bit = 1UL << number;
                if ((seenLow & bit) != 0)
                {
                    throw Unsupported.Instance;
                }

                seenLow |= bit;
            }
            else if (!(seenHigh ??= []).Add(number))
            {
                throw Unsupported.Instance;
            }

            // A null leaves the field as it was, yet it has already been counted as seen: a null
            // followed by a value for the same field is refused.
            if (reader.TokenType == JsonTokenType.Null)
            {
                continue;
            }

            // The map test must come first, since protobuf also reports map fields as repeated.
            if (field.IsMap)
            {
                ReadMap(ref reader, message, field);
            }
            else if (field.IsRepeated)
            {
                ReadList(ref reader, message, field);
            }
            else
            {
                // The accessor unboxes to the property's own type, so ReadValue must return
                // exactly that type; an int boxed for a long field would fail the cast.
                field.Descriptor.Accessor.SetValue(message, ReadValue(ref reader, field.Value));
            }
        }

        throw Unsupported.Instance;
    }

    private static void ReadList(ref Utf8JsonReader reader, IMessage message, FieldPlan field)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw Unsupported.Instance;
        }

        // Elements go into the list the message already owns; nothing is assigned back through the
        // accessor.
        var list = (IList)field.Descriptor.Accessor.GetValue(message);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                throw Unsupported.Instance;
            }

            list.Add(ReadValue(ref reader, field.Value));
        }
    }

    private static void ReadMap(ref Utf8JsonReader reader, IMessage message, FieldPlan field)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Unsupported.Instance;
        }

        var map = (IDictionary)field.Descriptor.Accessor.GetValue(message);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = ReadMapKey(reader.GetString()!, field.Key!);
            // Duplicates are judged on the converted key, and a null value is refused here
            // although a null field is accepted in ReadObject.
            if (!reader.Read() || reader.TokenType == JsonTokenType.Null || map.Contains(key))
            {
                throw Unsupported.Instance;
            }

            map[key] = ReadValue(ref reader, field.Value);
        }
    }

    /// <summary>
    /// Returns the value boxed in the CLR type that the field kind calls for, leaving the reader on
    /// the value's last token.
    /// </summary>
    private static object ReadValue(ref Utf8JsonReader reader, ValuePlan value)
    {
        switch (value.Type)
        {
            case FieldType.String:
                return reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw Unsupported.Instance;
            case FieldType.Bool:
                return reader.TokenType switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Unsupported.Instance,
                };
            case FieldType.Int32:
            case FieldType.SInt32:
            case FieldType.SFixed32:
                // An out-of-range number throws rather than wraps: 3000000000 for an Int32 field
                // raises an OverflowException, and TryMerge returns false.
                return checked((int)ReadInteger(ref reader));
            case FieldType.UInt32:
            case FieldType.Fixed32:
                return checked((uint)ReadInteger(ref reader));
            case FieldType.Int64:
            case FieldType.SInt64:
            case FieldType.SFixed64:
                return ReadInteger(ref reader);
            case FieldType.UInt64:
            case FieldType.Fixed64:
                // A negative number overflows here and is refused. Values of more than 18 digits
                // never get this far, as ParseDecimal turns them away.
                return checked((ulong)ReadInteger(ref reader));
            case FieldType.Enum:
                return value.EnumValue(ReadEnumNumber(ref reader, value));
            case FieldType.Message:
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    throw Unsupported.Instance;
                }

                var nested = value.Nested!;
                var child = nested.Create();
                ReadObject(ref reader, child, nested);
                return child;
            default:
                // Floating point, bytes and groups: the protocol reader's business.
                throw Unsupported.Instance;
        }
    }

    private static long ReadInteger(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // TryGetInt64 fails on forms such as 1.0 or 1e3. The limit itself, 9007199254740992,
            // is accepted, while 9007199254740993 is refused.
            if (!reader.TryGetInt64(out var number) || number > ExactNumberLimit || number < -ExactNumberLimit)
            {
                throw Unsupported.Instance;
            }

            return number;
        }

        // ValueSpan holds the raw bytes, so an escaped string would show its backslash sequences
        // instead of digits.
        if (reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped)
        {
            return ParseDecimal(reader.ValueSpan);
        }

        throw Unsupported.Instance;
    }

    // Plain decimal digits with an optional minus and no leading zeros; anything else goes to the protocol reader.
    private static long ParseDecimal(ReadOnlySpan<byte> text)
    {
        var negative = !text.IsEmpty && text[0] == (byte)'-';
        var digits = negative ? text[1..] : text;
        // Eighteen digits reach at most 999999999999999999, which fits a long, so the loop needs
        // no overflow check. "0" passes, while "007", "-" and an empty string are refused.
        if (digits.IsEmpty || digits.Length > 18 || (digits[0] == (byte)'0' && digits.Length > 1))
        {
            throw Unsupported.Instance;
        }

        long result = 0;
        foreach (var b in digits)
        {
            // Bytes below '0' give a negative d, which becomes a huge uint, so one comparison
            // rejects both sides: '+' gives -5, or 4294967291. For "45" the result goes 4, then 4
            // * 10 + 5 = 45.
            var d = b - (byte)'0';
            if ((uint)d > 9)
            {
                throw Unsupported.Instance;
            }

            result = (result * 10) + d;
        }

        return negative ? -result : result;
    }

    private static int ReadEnumNumber(ref Utf8JsonReader reader, ValuePlan value)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            return value.FindEnumName(ref reader);
        }

        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var number))
        {
            // A number is passed on even if the schema has no value for it, whereas an unknown
            // name is refused.
            return number;
        }

        throw Unsupported.Instance;
    }

    /// <summary>
    /// JSON property names are always strings, so integer and bool keys are parsed from text, under
    /// the same digit rules as quoted integers.
    /// </summary>
    private static object ReadMapKey(string text, ValuePlan key)
    {
        switch (key.Type)
        {
            case FieldType.String:
                return text;
            case FieldType.Bool:
                return text switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw Unsupported.Instance,
                };
            case FieldType.Int32:
            case FieldType.SInt32:
            case FieldType.SFixed32:
                return checked((int)ParseDecimal(Encoding.UTF8.GetBytes(text)));
            case FieldType.UInt32:
            case FieldType.Fixed32:
                return checked((uint)ParseDecimal(Encoding.UTF8.GetBytes(text)));
            case FieldType.Int64:
            case FieldType.SInt64:
            case FieldType.SFixed64:
                return ParseDecimal(Encoding.UTF8.GetBytes(text));
            case FieldType.UInt64:
            case FieldType.Fixed64:
                return checked((ulong)ParseDecimal(Encoding.UTF8.GetBytes(text)));
            default:
                throw Unsupported.Instance;
        }
    }

    private static MessagePlan PlanFor(MessageDescriptor descriptor)
    {
        return Plans.GetOrAdd(descriptor, static d => new MessagePlan(d));
    }

    /// <summary>
    /// Signals "leave this to ProtoJson" and is caught in TryMerge. One instance is shared by all
    /// throws, so it carries no details, and its stack trace is no reliable guide to where a
    /// refusal arose.
    /// </summary>
    private sealed class Unsupported : Exception
    {
        public static readonly Unsupported Instance = new();
    }

    private sealed class MessagePlan
    {
        private readonly Dictionary<string, FieldPlan> _byName = new(StringComparer.Ordinal);
        /// <summary>
        /// Finds a name from a span of characters, sparing a string per property. The dictionary is
        /// not written after the constructor, so threads can share the plan for reading without a
        /// lock.
        /// </summary>
        private readonly Dictionary<string, FieldPlan>.AlternateLookup<ReadOnlySpan<char>> _lookup;
        private readonly Func<IMessage> _create;

        public MessagePlan(MessageDescriptor descriptor)
        {
            var clrType = descriptor.ClrType;
            // Compiles a parameterless constructor call once per plan, so creating each nested
            // message needs no reflection.
            _create = Expression.Lambda<Func<IMessage>>(Expression.Convert(Expression.New(clrType), typeof(IMessage))).Compile();

            // Messages with one-of groups or of the well-known types are left wholly to the protocol reader.
            var supported = descriptor.Oneofs.Count == 0 && !IsWellKnown(descriptor);
            foreach (var field in descriptor.Fields.InFieldNumberOrder())
            {
                // In an unsupported message every known name maps to Refused, so the refusal comes
                // when such a name is met. An empty object, or one with only unknown names, still
                // reads successfully.
                var plan = supported ? new FieldPlan(field) : FieldPlan.Refused;
                // Both spellings lead to one plan: a field player_id is found as playerId and as
                // player_id.
                _byName[field.JsonName] = plan;
                _byName[field.Name] = plan;
            }

            _lookup = _byName.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public IMessage Create() => _create();

        /// <summary>The field named by the current property, null for a name the schema lacks.</summary>
        public FieldPlan? Find(ref Utf8JsonReader reader)
        {
            FieldPlan? plan;
            // UTF-8 never decodes to more characters than it has bytes, so 128 bytes always fit
            // the stack buffer. Longer or escaped names go through GetString, which also resolves
            // the escapes.
            if (reader.ValueIsEscaped || reader.ValueSpan.Length > 128)
            {
                _byName.TryGetValue(reader.GetString()!, out plan);
            }
            else
            {
                Span<char> name = stackalloc char[128];
                var length = Encoding.UTF8.GetChars(reader.ValueSpan, name);
                _lookup.TryGetValue(name[..length], out plan);
            }

            if (plan != null && plan.IsRefused)
            {
                throw Unsupported.Instance;
            }

            return plan;
        }

        private static bool IsWellKnown(MessageDescriptor descriptor)
        {
            return descriptor.File.Package == "google.protobuf";
        }
    }

    private sealed class FieldPlan
    {
        /// <summary>
        /// Descriptor and Value are null in this marker, so IsRefused has to be tested before they
        /// are touched; Find does that for its callers.
        /// </summary>
        public static readonly FieldPlan Refused = new();

        private FieldPlan()
        {
            Descriptor = null!;
            Value = null!;
            IsRefused = true;
        }

        public FieldPlan(FieldDescriptor field)
        {
            Descriptor = field;
            IsMap = field.IsMap;
            IsRepeated = field.IsRepeated;
            if (IsMap)
            {
                // Protobuf describes a map field as a repeated entry message whose field 1 is the
                // key and field 2 the value.
                var entry = field.MessageType;
                Key = new ValuePlan(entry.FindFieldByNumber(1));
                Value = new ValuePlan(entry.FindFieldByNumber(2));
            }
            else
            {
                Value = new ValuePlan(field);
            }
        }

        public FieldDescriptor Descriptor { get; }

        public bool IsRefused { get; }

        public bool IsMap { get; }

        public bool IsRepeated { get; }

        public ValuePlan? Key { get; }

        public ValuePlan Value { get; }
    }

    private sealed class ValuePlan
    {
        private readonly MessageDescriptor? _messageType;
        private readonly Dictionary<string, int>? _enumNames;
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _enumLookup;
        private readonly Type? _enumType;
        private readonly ConcurrentDictionary<int, object>? _enumBoxes;
        /// <summary>
        /// Threads racing to fill this store the same reference, since PlanFor returns the one
        /// cached plan for the descriptor.
        /// </summary>
        private MessagePlan? _nested;

        public ValuePlan(FieldDescriptor field)
        {
            Type = field.FieldType;
            if (Type == FieldType.Message)
            {
                _messageType = field.MessageType;
            }
            else if (Type == FieldType.Enum)
            {
                _enumType = field.EnumType.ClrType;
                _enumBoxes = new ConcurrentDictionary<int, object>();
                // Names match by exact case; a different casing counts as unknown and is refused.
                _enumNames = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (var v in field.EnumType.Values)
                {
                    _enumNames.TryAdd(v.Name, v.Number);
                }

                _enumLookup = _enumNames.GetAlternateLookup<ReadOnlySpan<char>>();
            }
        }

        public FieldType Type { get; }

        // Built on first use: message types may refer to each other.
        public MessagePlan? Nested => _messageType == null ? null : _nested ??= PlanFor(_messageType);

        // One boxed value per number: the accessors need the enum type, and boxing it each time shows in the profile.
        public object EnumValue(int number) => _enumBoxes!.GetOrAdd(number, static (n, type) => Enum.ToObject(type, n), _enumType!);

        /// <summary>The number of the enum value named by the current string; a name the schema lacks is refused.</summary>
        public int FindEnumName(ref Utf8JsonReader reader)
        {
            int number;
            bool found;
            if (reader.ValueIsEscaped || reader.ValueSpan.Length > 128)
            {
                found = _enumNames!.TryGetValue(reader.GetString()!, out number);
            }
            else
            {
                Span<char> name = stackalloc char[128];
                var length = Encoding.UTF8.GetChars(reader.ValueSpan, name);
                found = _enumLookup.TryGetValue(name[..length], out number);
            }

            return found ? number : throw Unsupported.Instance;
        }
    }
}
