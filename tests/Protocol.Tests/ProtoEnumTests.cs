/*
 * Checks how protocol enum values turn into short names and back into their schema names.
 * Hand-picked values and bare texts show the naming rule, then a walk over the whole schema
 * compares each short name with the generated C# member. A last test covers numbers without a name
 * and an enum from outside the protocol.
 */
using Api;
using Metagame;
using Protocol;

namespace Protocol.Tests;

public class ProtoEnumTests
{
    /// <summary>
    /// The short names are computed while the rows are built, which lets values of different enum
    /// types share one table of strings.
    /// </summary>
    public static TheoryData<string, string> Examples => new()
    {
        { ProtoEnum.ShortName(TableMode.PrivateClassic), "PrivateClassic" },
        { ProtoEnum.ShortName(TableMode.Rapid), "Rapid" },
        { ProtoEnum.ShortName(TableMode.Unspecified), "Unspecified" },
        { ProtoEnum.ShortName(OpCode.BustedOut), "BustedOut" },
        { ProtoEnum.ShortName(OpCode.HandStrength), "HandStrength" },
        { ProtoEnum.ShortName(OpCode.Allin), "Allin" },
        { ProtoEnum.ShortName(HandPlayerQueuedAction.CallAny), "CallAny" },
        { ProtoEnum.ShortName(HandRank.ThreeOfAKind), "ThreeOfAKind" },
        { ProtoEnum.ShortName(Platform.Ios), "Ios" },
        { ProtoEnum.ShortName(Metagame.RpcId.S2SIronsrcCallback), "S2SIronsrcCallback" },
        { ProtoEnum.ShortName(Api.RpcId.RtUpsertMatch), "RtUpsertMatch" },
        { ProtoEnum.ShortName(OfferCode.XmasLimited1), "XmasLimited1" },
        { ProtoEnum.ShortName(ClubMemberState.Superadmin), "Superadmin" },
        { ProtoEnum.ShortName(ClubMemberState.JoinRequest), "JoinRequest" },
        { ProtoEnum.ShortName(ClubStatus.InviteOnly), "InviteOnly" },
        { ProtoEnum.ShortName(Offer.Types.OfferType.Unknown), "Unknown" },
        { ProtoEnum.ShortName(Emote.Dollar), "Dollar" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Short_name(string actual, string expected) => Assert.Equal(expected, actual);

    /// <summary>
    /// The type name is dropped from the front, ignoring case and underscores, even in mid-word:
    /// FOOBAR_X under Foo gives BarX. It stays when nothing would be left (FOO) or when it isn't
    /// there (SUPERADMIN). A letter after a digit is upper case, so A2B_C becomes A2BC.
    /// </summary>
    [Theory]
    [InlineData("TableMode", "TABLE_MODE_PRIVATE_CLASSIC", "PrivateClassic")]
    [InlineData("OpCode", "OPCODE_BUSTED_OUT", "BustedOut")]
    [InlineData("RpcId", "RPC_ID_S2S_IRONSRC_CALLBACK", "S2SIronsrcCallback")]
    [InlineData("ClubMemberState", "SUPERADMIN", "Superadmin")]
    [InlineData("OfferCode", "OFFER_CODE_XMAS_1", "Xmas1")]
    [InlineData("Foo", "FOO", "Foo")]
    [InlineData("Foo", "FOOBAR_X", "BarX")]
    [InlineData("HandRank", "HAND_RANK_A2B_C", "A2BC")]
    public void Short_name_rule_on_texts(string type, string value, string expected)
        => Assert.Equal(expected, ProtoEnum.ShortName(type, value));

    [Fact]
    public void Every_value_of_every_schema_enum_has_the_generated_member_name_as_short_name()
    {
        int checkedValues = 0;
        foreach (var descriptor in ProtoSchema.Enums)
        {
            foreach (var value in descriptor.Values)
            {
                // The generated member is looked up by number, so the expected name doesn't come
                // from the rule under test.
                Assert.Equal(Enum.GetName(descriptor.ClrType, value.Number), ProtoEnum.ShortName(value));
                checkedValues++;
            }
        }

        // These counts keep the loop from passing on an empty or shortened schema. Twenty is the
        // 7, 3 and 8 top-level enums of the three schema files plus two nested in Offer; a new
        // enum changes it.
        Assert.Equal(20, ProtoSchema.Enums.Count);
        Assert.True(checkedValues > 150);
    }

    [Fact]
    public void Schema_names_and_unnamed_numbers()
    {
        Assert.Equal("TABLE_MODE_CLASSIC", ProtoEnum.SchemaName(TableMode.Classic));
        Assert.Equal("PLATFORM_ANDROID", ProtoEnum.SchemaName(Platform.Android));
        Assert.Equal("SUPERADMIN", ProtoEnum.SchemaName(ClubMemberState.Superadmin));
        // A number the enum has no name for comes back as its digits, from either method, instead
        // of throwing.
        Assert.Equal("42", ProtoEnum.ShortName((TableMode)42));
        Assert.Equal("42", ProtoEnum.SchemaName((TableMode)42));
        // Not a protocol enumeration: its own member name.
        Assert.Equal("Monday", ProtoEnum.ShortName(DayOfWeek.Monday));
    }
}
