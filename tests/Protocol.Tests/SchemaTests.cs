/*
 * Guards the shape of the protocol schema and the round trip of its messages through JSON. The
 * first tests pin file names, counts, field numbers and JSON names, so a schema change shows up as
 * a failed number. The round trip then takes each message type, has Filled and Sample build an
 * instance by reflection, and writes, reads and compares it. The last tests settle equality and
 * hashing for messages, maps and lists.
 */
using System.Collections;
using Api;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Metagame;
using Protocol;

namespace Protocol.Tests;

public class SchemaTests
{
    [Theory]
    [InlineData("pokerengine/api/rt.proto", "api", "", 7, 16)]
    [InlineData("pokerengine/api/rpc.proto", "api", "", 3, 7)]
    [InlineData("metagame/metagame.proto", "metagame", "pokerengine/api/rpc.proto,pokerengine/api/rt.proto", 8, 63)]
    public void Files_packages_and_counts(string file, string package, string imports, int enums, int messages)
    {
        // Single fails if the file is missing or listed twice.
        var descriptor = ProtoSchema.Files.Single(f => f.Name == file);
        Assert.Equal(package, descriptor.Package);
        Assert.Equal(enums, descriptor.EnumTypes.Count);
        Assert.Equal(messages, descriptor.MessageTypes.Count);
        Assert.Empty(descriptor.Services);
        // Splitting an empty string yields one empty entry, not none, so the comparison only makes
        // sense for a file with imports.
        if (imports.Length > 0)
        {
            Assert.Equal(imports.Split(','), descriptor.Dependencies.Select(d => d.Name));
        }
    }

    [Fact]
    public void Namespaces_gaps_and_json_names()
    {
        Assert.Equal("Api", typeof(Hand).Namespace);
        Assert.Equal("Metagame", typeof(Profile).Namespace);
        // 16 + 7 + 63 top-level messages and the three nested ones.
        Assert.Equal(89, ProtoSchema.Messages.Count);
        // Field numbers identify fields in the binary format, so the gaps are part of the
        // contract: number 1 is unused here, and number 2 in GlobalInfo.
        Assert.Equal([2], RefreshTokenResponse.Descriptor.Fields.InFieldNumberOrder().Select(f => f.FieldNumber));
        Assert.Equal([1, 3, 4], GlobalInfo.Descriptor.Fields.InFieldNumberOrder().Select(f => f.FieldNumber));
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 999, 1000, 1001],
            ProtoSchema.EnumFor(typeof(OpCode))!.Values.Select(v => v.Number));
        Assert.DoesNotContain(ProtoSchema.EnumFor(typeof(Metagame.RpcId))!.Values, v => v.Number is 10004 or 10031);
        Assert.Equal("memberTrophies", ClubMember.Descriptor.FindFieldByNumber(10).JsonName);
        Assert.Equal("playerTrophies", TopPlayerTrophiesResponse.Descriptor.FindFieldByNumber(1).JsonName);
        Assert.Equal("pocketCards", HandProgression.Descriptor.FindFieldByNumber(5).JsonName);
    }

    /// <summary>
    /// Taken from the schema itself, so a message added there gets its round trip without a change
    /// here.
    /// </summary>
    public static TheoryData<Type> AllMessages => [.. ProtoSchema.Messages.Select(m => m.ClrType)];

    [Theory]
    [MemberData(nameof(AllMessages))]
    public void Every_message_with_every_field_set_writes_and_reads_back_equal(Type clrType)
    {
        var type = ReaderTests.DescriptorOf(clrType);
        var message = Filled(type, depth: 0);
        string json = ProtoJson.Write(message);
        // A field that Filled left at its default would be missing from the text, so this also
        // checks the samples.
        Assert.All(type.Fields.InDeclarationOrder(), field => Assert.Contains($"\"{field.JsonName}\": ", json));
        var back = ProtoJson.Read(type, json);
        Assert.Equal(message, back);
        // Equal messages must hash alike, or sets and dictionaries would treat them as different
        // keys.
        Assert.Equal(message.GetHashCode(), back.GetHashCode());
        Assert.Equal(json, ProtoJson.Write(back));
        // Parsing zero bytes gives a message with nothing set, whatever its type.
        Assert.Equal("{ }", ProtoJson.Write(type.Parser.ParseFrom(ByteString.Empty)));
    }

    [Fact]
    public void Invitations_read_from_the_same_text_are_equal_and_hash_alike()
    {
        const string json = """{"club":{"id":"c1","name":"Aces","status":"CLUB_STATUS_INVITE_ONLY"},"invitationToken":"tok"}""";
        var first = ProtoJson.Read<NotificationClubInvitation>(json);
        var second = ProtoJson.Read<NotificationClubInvitation>(json);
        Assert.Equal(first, second);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
        // The set keeps one of the two only if hash and equality agree.
        Assert.Single(new HashSet<NotificationClubInvitation> { first, second });

        second.InvitationToken = "other";
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Maps_compare_regardless_of_order_lists_in_order()
    {
        // The same two entries are added in opposite order, and neither equality nor the hash may
        // depend on that, whereas the swapped cards below must differ.
        var a = ProtoJson.Read<TableSettings>("""{"stakes":{"200":{},"100":{"min":1}}}""");
        var b = ProtoJson.Read<TableSettings>("""{"stakes":{"100":{"min":1},"200":{}}}""");
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        Assert.NotEqual(new Hand { Cards = { "Th", "As" } }, new Hand { Cards = { "As", "Th" } });
    }

    // A message with every field away from its default, one level of nesting deep.
    private static IMessage Filled(MessageDescriptor type, int depth)
    {
        var message = type.Parser.ParseFrom(ByteString.Empty);
        foreach (var field in type.Fields.InFieldNumberOrder())
        {
            // Maps must be tested first, because a map field also counts as repeated and would
            // otherwise be filled as a list.
            if (field.IsMap)
            {
                // A map entry is described as a message with the key as field 1 and the value as
                // field 2.
                var entry = field.MessageType;
                var map = (IDictionary)field.Accessor.GetValue(message);
                map[Sample(entry.FindFieldByNumber(1), depth)!] = Sample(entry.FindFieldByNumber(2), depth);
            }
            else if (field.IsRepeated)
            {
                // The accessor returns the message's own collection, so adding to it fills the
                // message; SetValue doesn't work on repeated fields.
                var list = (IList)field.Accessor.GetValue(message);
                list.Add(Sample(field, depth));
                list.Add(Sample(field, depth));
            }
            else
            {
                field.Accessor.SetValue(message, Sample(field, depth));
            }
        }

        return message;
    }

    /// <summary>
    /// Nested messages are filled at depths 1 and 2 and left empty below that, which ends the
    /// recursion for types that contain themselves. The Int32Value arm must precede the general
    /// message arm, since the accessor takes a plain int there; its 0 tests that a wrapped zero is
    /// kept. The 64-bit sample is -(2^53 + 1), which a double can't hold. Field types not listed
    /// throw, so a new kind needs a sample here.
    /// </summary>
    private static object? Sample(FieldDescriptor field, int depth) => field.FieldType switch
    {
        FieldType.Bool => true,
        FieldType.String => "Th",
        FieldType.Double => 2.5,
        FieldType.Int32 or FieldType.SInt32 or FieldType.SFixed32 => -7,
        FieldType.UInt32 or FieldType.Fixed32 => 4294967295u,
        FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => -9007199254740993L,
        FieldType.UInt64 or FieldType.Fixed64 => ulong.MaxValue,
        FieldType.Enum => Enum.ToObject(field.EnumType.ClrType, field.EnumType.Values[^1].Number),
        FieldType.Message when field.MessageType.FullName == "google.protobuf.Int32Value" => 0,
        FieldType.Message => depth < 2 ? Filled(field.MessageType, depth + 1) : field.MessageType.Parser.ParseFrom(ByteString.Empty),
        _ => throw new NotSupportedException(field.FieldType.ToString()),
    };
}
