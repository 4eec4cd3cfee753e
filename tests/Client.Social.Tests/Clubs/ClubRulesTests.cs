/*
 * Checks club rules as plain calls with fixed inputs, with no client or server started. The calls
 * go to static functions of the club manager, member card, club screen and art look-up, plus the
 * rich text parser and the country list reader. A null result from the failure and refusal
 * functions means there is nothing to tell, so the action is allowed or the failure stays silent.
 * Only the ranking test needs built members, which come from the Member helper at the end.
 */
using TexasHoldem.Managers;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>The club rules that need no server: failure texts, role refusals, the ranking, art look-ups, text safety.</summary>
public sealed class ClubRulesTests
{
    /// <summary>
    /// The statuses are gRPC codes: 3 invalid argument, 6 already exists, 7 permission denied, 13
    /// internal. Code 7 has two meanings, split by hasClub: with a club it is a refused update,
    /// without one a creation the player can't afford.
    /// </summary>
    [Theory]
    [InlineData(7, true, "You don't have permission to preform this operation")]
    [InlineData(7, false, "You don't have enough chips to create a club!")]
    [InlineData(6, false, "Club name already exists")]
    [InlineData(3, true, "The club name can't be empty")]
    [InlineData(13, false, "Sorry, something went wrong")]
    public void A_refused_creation_or_update_is_told_by_its_grpc_status(int status, bool hasClub, string text) =>
        Assert.Equal(text, ClubManager.CreateFailureText(status, hasClub));

    [Theory]
    [InlineData(3, "Sorry, The Invitation has expired")]
    [InlineData(5, null)]
    [InlineData(7, null)]
    public void Only_an_invalid_invitation_is_told_on_a_refused_join(int status, string? text) =>
        Assert.Equal(text, ClubManager.AcceptFailureText(status));

    /// <summary>
    /// The wording depends on the viewer as well as the target: an admin promoting a leader gets an
    /// exclamation mark, a leader doing so does not. Admins may act on fellow admins, so equal rank
    /// alone is no refusal.
    /// </summary>
    [Theory]
    // viewer, target, action -> refusal
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Superadmin, "promote", "You can't promote a leader!")]
    [InlineData(M.ClubMemberState.Superadmin, M.ClubMemberState.Superadmin, "promote", "You can't promote a leader")]
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Admin, "promote", null)]
    [InlineData(M.ClubMemberState.Superadmin, M.ClubMemberState.Admin, "promote", null)]
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Superadmin, "demote", "You can't demote a leader!")]
    [InlineData(M.ClubMemberState.Superadmin, M.ClubMemberState.Member, "demote", "You can't demote a member")]
    [InlineData(M.ClubMemberState.Superadmin, M.ClubMemberState.Admin, "demote", null)]
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Superadmin, "kick", "You can't kick a Leader!")]
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Member, "kick", null)]
    [InlineData(M.ClubMemberState.Admin, M.ClubMemberState.Admin, "kick", null)]
    public void The_admin_panel_refuses_actions_on_higher_ranks(M.ClubMemberState viewer, M.ClubMemberState target, string action, string? refusal) =>
        Assert.Equal(refusal, ClubMemberCard.Refusal(action, viewer, target));

    /// <summary>
    /// Order comes from trophies, not from the stored rank: c (90, rank 9) precedes a (50, rank 4).
    /// Rank 0 means unranked and takes the previous number plus one, so b gets 4 + 1 = 5, d gets 6
    /// and e, which has no trophy record, gets 7.
    /// </summary>
    [Fact]
    public void Unranked_members_continue_the_numbering_of_the_one_before_and_ties_keep_server_order()
    {
        var members = new[]
        {
            Member("a", trophies: 50, rank: 4),
            Member("b", trophies: 40, rank: 0),
            Member("c", trophies: 90, rank: 9),
            Member("d", trophies: 40, rank: 0),
            Member("e", trophies: 10, rank: 0, trophyRecord: false),
        };

        var ranked = MyClubScreen.RankMembers(members);

        Assert.Equal(["c", "a", "b", "d", "e"], ranked.Select(t => t.UserId));
        Assert.Equal([9L, 4, 5, 6, 7], ranked.Select(t => t.Rank));
    }

    /// <summary>
    /// The set runs from 0 to 11. Anything outside it, unparsable or null falls back to 0 rather
    /// than throwing.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("0", 0)]
    [InlineData("11", 11)]
    [InlineData("12", 0)]
    [InlineData("-1", 0)]
    [InlineData("70000", 0)]
    [InlineData("two", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void A_badge_that_is_not_a_number_of_the_set_shows_badge_0(string? badge, int index) =>
        Assert.Equal(index, ClubArt.BadgeIndex(badge));

    /// <summary>
    /// The match is exact and case-sensitive, so "us" fails although "US" is in the table.
    /// </summary>
    [Theory]
    [InlineData("US", true)]
    [InlineData("us", false)]
    [InlineData("USA", false)]
    [InlineData("ZZ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../", false)]
    public void A_nation_outside_the_country_table_shows_the_neutral_flag(string? nation, bool ownFlag)
    {
        var countries = new Dictionary<string, string> { ["US"] = "United States", ["FR"] = "France" };
        var flag = ClubArt.Flag(nation, countries);
        // For a refused nation this also proves that the given text did not become the flag's
        // name.
        Assert.Equal(ownFlag, flag.Name == nation);
        Assert.Equal(ownFlag ? nation : ClubArt.NeutralFlagName, flag.Name);
    }

    [Theory]
    [InlineData("<color=red>Boss</color>")]
    [InlineData("<size=300>big")]
    [InlineData("a</noparse><color=#f00>b")]
    public void Other_players_text_keeps_its_markup_as_plain_characters(string text)
    {
        var safe = ClubArt.Plain(text);
        var runs = new List<Engine.UI.TextRun>();
        Engine.UI.RichTextParser.Parse(safe, true, runs);
        // Run offsets count into the made-safe string, not the given text, so the shown characters
        // must be cut from safe.
        var shown = string.Concat(runs.Where(r => r.Kind == Engine.UI.TextRunKind.Text).Select(r => safe.Substring(r.Start, r.Length)));
        // A closing noparse inside the text would end the protection early, so a zero-width space
        // is expected after its "</". The other two cases hold no such tag and must come through
        // unchanged.
        Assert.Equal(text.Replace("</noparse", "</\u200Bnoparse"), shown);
        // A negative size means the run sets none, so no markup may have taken effect.
        Assert.All(runs, r => Assert.False(r.HasColor || r.Size >= 0));
    }

    [Fact]
    public void The_country_list_asset_reads_into_a_table_in_its_own_order()
    {
        // The entry with code "x1" is dropped and the second "FR" is ignored, so France keeps its
        // name and its place before Albania.
        var list = ClubManager.CountryCodes.Parse("{\"countryCodes\":[{\"name\":\"France\",\"code\":\"FR\"},{\"name\":\"Nowhere\",\"code\":\"x1\"},{\"name\":\"Albania\",\"code\":\"AL\"},{\"name\":\"Again\",\"code\":\"FR\"}]}");
        var table = list.ToTable(197);
        Assert.Equal(["FR", "AL"], table.Keys);
        Assert.Equal("France", table["FR"]);
        // Unreadable JSON gives an empty list instead of an exception.
        Assert.Empty(ClubManager.CountryCodes.Parse("not json").countryCodes);
    }

    /// <summary>
    /// With trophyRecord false the whole record is null, so the trophies and rank passed in are
    /// discarded.
    /// </summary>
    private static M.ClubMember Member(string id, long trophies, long rank, bool trophyRecord = true) => new()
    {
        UserId = id,
        Username = id,
        MemberTrophies = trophyRecord ? new M.PlayerTrophy { UserId = id, TrophyCount = trophies, Rank = rank } : null,
    };
}
