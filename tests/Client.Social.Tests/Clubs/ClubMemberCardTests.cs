using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>A leader's member row: every action he is shown answers, again after a rank change, and names the member.</summary>
public sealed class ClubMemberCardTests
{
    [Fact]
    public async Task After_a_promotion_the_rows_next_action_still_answers_and_each_question_names_the_member_as_his_card_does()
    {
        await using var rig = await ClubRig.StartAsync();
        // A member without a display name: his card shows his username.
        var member = rig.NewPlayer("plainjoe");
        // The signed-in user is seeded as leader and the new player as a plain member, so the
        // first action to test is a promotion.
        rig.World.SeedClub(rig.UserId, "Rank Table", "", 1, "US", M.ClubStatus.Open, [], [member], []);
        rig.Refresh();
        var screen = rig.Screen<MyClubScreen>(ScreenType.MyClub);
        rig.Do(() => rig.Client.UI.ShowScreen(ScreenType.MyClub, true, false));
        rig.Await(() => screen.GetClubMembers());
        rig.Client.RunFrames(40);
        // This one card object is used to the end, so the test relies on the row being renewed in
        // place after the promotion.
        var card = Assert.Single(screen.clubMembers, c => c.Member?.UserId == member);
        Assert.Equal("plainjoe", card.userName.Text);

        void Open()
        {
            rig.Client.RunUntil(() => card.cardButton.Interactable && MathF.Abs(card.rectTransform.AnchoredPosition.X - card.originalXPos) < 1f, what: "row at rest");
            rig.Do(() => card.cardButton.Press());
            rig.Client.RunUntil(() => card.promoteButton.Interactable && MathF.Abs(card.rectTransform.AnchoredPosition.X - card.targetXPos) < 1f, what: "row open");
        }

        string Ask(Engine.UI.Button action)
        {
            rig.Do(action.Press);
            rig.Client.RunUntil(() => rig.Client.VisiblePopUp != null, what: "the question");
            return rig.PopUpText!;
        }

        Open();
        Assert.Equal("Are you sure you want to promote <noparse>plainjoe</noparse>?", Ask(card.promoteButton));
        rig.Do(() => rig.Client.VisiblePopUp!.positiveButton!.Press());
        rig.Client.RunUntil(() => rig.Server.Groups.MembersOf(rig.Clubs.MyClub!.Id).Any(m => m.UserId == member && m.State == 1), what: "promoted");
        // The server holds the new rank before the row does, so both are awaited.
        rig.Client.RunUntil(() => rig.Client.VisiblePopUp == null && card.Member!.State == M.ClubMemberState.Admin, what: "row renewed");

        // The row opens again and each shown action answers.
        foreach (var (action, question) in new[]
        {
            (card.demoteButton, "Are you sure you want to demote <noparse>plainjoe</noparse>?"),
            (card.kickButton, "Are you sure you want to kick <noparse>plainjoe</noparse> out of the club?"),
        })
        {
            Open();
            Assert.Equal(question, Ask(action));
            // The question is closed without confirming, so the member stays an admin and is still
            // there for the kick round.
            rig.ClosePopUp();
            // This press sends the row back; the next Open waits for it to arrive.
            rig.Do(() => card.cardButton.Press());
        }
    }
}
