using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Protocol;

/// <summary>
/// The proto3 JSON form of every protocol message. Writing is the library's default formatter
/// ("{ ", ", ", ": ", " }", defaults left out, 64-bit integers as strings, enums by name).
/// Reading skips unknown members but, unlike the library's lenient parser, fails on an enum
/// value name the schema does not define, wherever it stands, and reads 64-bit integers given as
/// JSON numbers exactly.
/// </summary>
public static class ProtoJson
{
    private static readonly JsonParser Parser = new(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));

    /// <summary>The message's JSON text; identical to <c>message.ToString()</c>.</summary>
    public static string Write(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return JsonFormatter.Default.Format(message);
    }

    /// <summary>Reads one message; any failure is a <see cref="ProtoJsonException"/>.</summary>
    public static T Read<T>(string json) where T : IMessage<T>, new()
        => (T)Read(DescriptorOf<T>.Descriptor, json);

    /// <summary>Reads one message of the given type; any failure is a <see cref="ProtoJsonException"/>.</summary>
    public static IMessage Read(MessageDescriptor descriptor, string json)
    {
        ArgumentNullException.ThrowIfNull(descriptor);
        if (json is null)
        {
            throw new ProtoJsonException(TypeName(descriptor), "the text is null");
        }

        try
        {
            return Parser.Parse(ReadCheck.Prepare(descriptor, json), descriptor);
        }
        catch (ProtoJsonException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ProtoJsonException(TypeName(descriptor), e.Message, e);
        }
    }

    /// <summary>The C# name of a message type as error texts show it, e.g. "Metagame.Offer.Types.OfferOption".</summary>
    internal static string TypeName(MessageDescriptor descriptor)
        => descriptor.ClrType?.FullName?.Replace('+', '.') ?? descriptor.FullName;

    private static class DescriptorOf<T> where T : IMessage<T>, new()
    {
        public static readonly MessageDescriptor Descriptor = new T().Descriptor;
    }
}
