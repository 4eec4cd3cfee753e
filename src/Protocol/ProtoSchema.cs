using Google.Protobuf.Reflection;

namespace Protocol;

/// <summary>The three schema files and lookups over them.</summary>
public static class ProtoSchema
{
    /// <summary>pokerengine/api/rt.proto, pokerengine/api/rpc.proto and metagame/metagame.proto.</summary>
    public static IReadOnlyList<FileDescriptor> Files { get; } =
    [
        Api.RtReflection.Descriptor,
        Api.RpcReflection.Descriptor,
        Metagame.MetagameReflection.Descriptor,
    ];

    private static readonly Lazy<IReadOnlyList<MessageDescriptor>> AllMessages = new(() =>
        [.. Files.SelectMany(f => f.MessageTypes).SelectMany(Flatten)]);

    private static readonly Lazy<IReadOnlyList<EnumDescriptor>> AllEnums = new(() =>
        [.. Files.SelectMany(f => f.EnumTypes).Concat(AllMessages.Value.SelectMany(m => m.EnumTypes))]);

    private static readonly Lazy<Dictionary<Type, EnumDescriptor>> EnumsByType = new(() =>
        AllEnums.Value.Where(e => e.ClrType is not null).ToDictionary(e => e.ClrType));

    /// <summary>Every message type of the three files, nested ones included (map entries excluded).</summary>
    public static IReadOnlyList<MessageDescriptor> Messages => AllMessages.Value;

    /// <summary>Every enumeration of the three files, nested ones included.</summary>
    public static IReadOnlyList<EnumDescriptor> Enums => AllEnums.Value;

    /// <summary>The descriptor of a generated protocol enum type, or null for any other type.</summary>
    public static EnumDescriptor? EnumFor(Type enumType)
        => EnumsByType.Value.GetValueOrDefault(enumType);

    private static IEnumerable<MessageDescriptor> Flatten(MessageDescriptor message)
        => new[] { message }.Concat(message.NestedTypes.Where(n => n.GetOptions()?.MapEntry != true).SelectMany(Flatten));
}
