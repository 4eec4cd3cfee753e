/*
 * Rejects JSON text in which a field of an enum type carries a name its enum does not define.
 * Check gets a plan for the message type, a tree of just the fields that are enums or lead to one,
 * then CheckObject and CheckValue call each other down the text beside that tree. They share one
 * forward-only reader by ref, and each leaves it on the last token of what it handled, which the
 * loops depend on. Plans and name sets are built on first use and kept in static dictionaries
 * behind Gate.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Google.Protobuf.Reflection;

namespace Protocol;

/// <summary>
/// One pass over the JSON text, guided by the descriptor, that rejects enum value names the schema
/// lacks. The library's lenient parser would silently leave such a field at 0 or drop the element.
/// Only members whose type can hold an enum are looked at; everything else is skipped unread, and
/// message types without any enum below them are not scanned at all.
/// </summary>
internal static class EnumNameGuard
{
    // No depth limit of our own: an unknown member is skipped however deeply it nests, as the parser
    // skips it. Known members nest only as deep as the schema's messages do.
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = int.MaxValue };
    /// <summary>
    /// Guards the three dictionaries below. Methods ending in Locked expect the caller to hold it;
    /// the scan itself runs outside it.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// A stored null is an answer too: the type has no enum below it, so its texts need no scan.
    /// </summary>
    private static readonly Dictionary<MessageDescriptor, Plan?> Plans = [];
    private static readonly Dictionary<MessageDescriptor, bool> HoldsEnums = [];
    private static readonly Dictionary<EnumDescriptor, EnumNames> Names = [];

    /// <summary>
    /// Returns normally when no bad name is found and throws ProtoJsonException at the first one.
    /// The descriptor is passed down as the root only to name the message in that error.
    /// </summary>
    public static void Check(MessageDescriptor descriptor, string json)
    {
        var plan = PlanFor(descriptor);
        if (plan is null)
        {
            return;
        }

        // Sized for the worst case so that encoding cannot overflow it. The rented array may be
        // longer than asked for and hold old bytes past the text, hence the slice to length below.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, buffer);
            var reader = new Utf8JsonReader(buffer.AsSpan(0, length), ReaderOptions);
            // Anything but an object is left to the parser, which rejects it.
            if (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
            {
                CheckObject(ref reader, plan, descriptor);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// Enters with the reader on StartObject and ends on the matching EndObject. A branch that
    /// stopped early inside a value would make this loop take inner tokens for members of this
    /// object.
    /// </summary>
    private static void CheckObject(ref Utf8JsonReader reader, Plan plan, MessageDescriptor root)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var entry = plan.Find(ref reader);
            if (entry is null)
            {
                // From a property name, Skip moves to the value and, for an object or array, on to
                // its end.
                reader.Skip();
                continue;
            }

            reader.Read();
            if (entry.IsMap)
            {
                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    // Map keys are stepped over unchecked; only the values can be enums or
                    // messages.
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        reader.Read();
                        CheckValue(ref reader, entry, root);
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
                    // An array nested as an element is skipped whole by CheckValue, so the
                    // EndArray seen here is the outer one.
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        CheckValue(ref reader, entry, root);
                    }
                }
                else
                {
                    SkipContainer(ref reader);
                }
            }
            else
            {
                CheckValue(ref reader, entry, root);
            }
        }
    }

    private static void CheckValue(ref Utf8JsonReader reader, Entry entry, MessageDescriptor root)
    {
        if (entry.Enum is { } names)
        {
            // Only strings are compared. Numbers, null and other tokens pass, so an enum given as
            // 7 is left to the parser.
            if (reader.TokenType == JsonTokenType.String && !names.Contains(ref reader))
            {
                throw new ProtoJsonException(
                    ProtoJson.TypeName(root),
                    $"\"{reader.GetString()}\" is not a value of {names.Descriptor.FullName} (field {entry.Field.FullName})");
            }

            SkipContainer(ref reader);
        }
        else if (reader.TokenType == JsonTokenType.StartObject)
        {
            // Nested is set here: an entry without Enum is created only for a message type that
            // holds enums, and such a type has a plan.
            CheckObject(ref reader, entry.Nested!, root);
        }
        else
        {
            SkipContainer(ref reader);
        }
    }

    // Wrong JSON shapes are the parser's to reject; here they are only stepped over.
    private static void SkipContainer(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
        {
            reader.Skip();
        }
    }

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

        if (!HoldsEnumLocked(descriptor, []))
        {
            Plans[descriptor] = null;
            return null;
        }

        // Registered before its entries so that recursive types find it.
        var plan = new Plan();
        Plans[descriptor] = plan;
        var entries = new List<Entry>();
        foreach (var field in descriptor.Fields.InDeclarationOrder())
        {
            // A map field's type is a synthetic entry message with the key as field 1 and the
            // value as field 2.
            var target = field.IsMap ? field.MessageType.FindFieldByNumber(2) : field;
            if (target.FieldType == FieldType.Enum)
            {
                // Keeps the outer field rather than the map's value field, since its name and
                // IsMap flag drive the scan.
                entries.Add(new Entry(field, NamesLocked(target.EnumType), null));
            }
            else if (target.FieldType == FieldType.Message && HoldsEnumLocked(target.MessageType, []))
            {
                // For a recursive type this may return a plan whose Entries are still empty; they
                // are filled before Gate is released.
                entries.Add(new Entry(field, null, PlanForLocked(target.MessageType)));
            }
        }

        plan.Entries = [.. entries];
        return plan;
    }

    // Well-known types have JSON forms of their own and no enum that could be misnamed here.
    private static bool IsWellKnown(MessageDescriptor descriptor)
        => descriptor.File.Name.StartsWith("google/protobuf/", StringComparison.Ordinal);

    /// <summary>
    /// The visiting set holds the types on the current path, and meeting one again counts as false
    /// to end the cycle. Say A has a field of type B, then an enum, and B has only a field of type
    /// A. Starting at A, B yields false and is not cached because A is still being visited; A then
    /// finds its enum and caches true. A later query for B reads that and gives true.
    /// </summary>
    private static bool HoldsEnumLocked(MessageDescriptor descriptor, HashSet<MessageDescriptor> visiting)
    {
        if (HoldsEnums.TryGetValue(descriptor, out bool known))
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
            var target = field.IsMap ? field.MessageType.FindFieldByNumber(2) : field;
            if (target.FieldType == FieldType.Enum
                || (target.FieldType == FieldType.Message && HoldsEnumLocked(target.MessageType, visiting)))
            {
                holds = true;
                break;
            }
        }

        visiting.Remove(descriptor);
        // A "false" found inside a cycle may only be partial; cache only final answers.
        if (holds || visiting.Count == 0)
        {
            HoldsEnums[descriptor] = holds;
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

    private sealed class Plan
    {
        /// <summary>
        /// Not readonly, because the plan is registered before its entries exist.
        /// </summary>
        public Entry[] Entries = [];

        /// <summary>
        /// Accepts the JSON name or the schema name. ValueTextEquals also matches escaped spellings
        /// without creating a string.
        /// </summary>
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

    private sealed class Entry(FieldDescriptor field, EnumNames? names, Plan? nested)
    {
        public readonly FieldDescriptor Field = field;
        public readonly byte[] JsonName = Encoding.UTF8.GetBytes(field.JsonName);
        /// <summary>
        /// Null when both spellings agree, which spares Find a second comparison.
        /// </summary>
        public readonly byte[]? SchemaName = field.Name == field.JsonName ? null : Encoding.UTF8.GetBytes(field.Name);
        public readonly bool IsMap = field.IsMap;
        public readonly bool IsRepeated = field.IsRepeated;
        public readonly EnumNames? Enum = names;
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
            // Ordinal, so a name in the wrong letter case is rejected.
            names = new HashSet<string>(descriptor.Values.Select(v => v.Name), StringComparer.Ordinal);
            lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        public EnumDescriptor Descriptor { get; }

        public bool Contains(ref Utf8JsonReader reader)
        {
            // ValueSpan is the raw UTF-8, escapes included, and unescaping never yields more chars
            // than it has bytes. So 128 bytes always fit the stack buffer, while 129 take the
            // string path.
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
