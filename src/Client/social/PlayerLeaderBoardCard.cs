using System.Globalization;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>
/// One player of the trophy board: rank (ranks 1 to 3 in gold), level, name and trophies, and the drawn avatar.
/// Labels are written only when their text changes. A ranked card moves itself to list position rank - 1 one
/// frame after it was filled; an unranked one (rank below 1) goes after the ranked ones.
/// </summary>
public class PlayerLeaderBoardCard : Component
{
    public Label rank = null!;
    public Label Level = null!;
    public Label userName = null!;
    public Label Trophies = null!;
    public AvatarHolderUI avatarHolderUI = null!;

    public Metagame.PlayerTrophy? playerTrophy { get; private set; }

    /// <summary>How many label texts the last fill wrote (the board's refreshes rewrite only what changed).</summary>
    public int LastWrites { get; private set; }

    public void Populate(Metagame.PlayerTrophy trophy, bool isMyPlayer)
    {
        playerTrophy = trophy;
        LastWrites = 0;
        Write(rank, RankText(trophy.Rank));
        Write(Level, string.Format(CultureInfo.InvariantCulture, "<color=#00ffff>Lvl</color> {0}", trophy.Level));
        Write(userName, string.IsNullOrEmpty(trophy.DisplayName) ? trophy.Username : trophy.DisplayName);

        Write(Trophies, trophy.TrophyCount.ToString(CultureInfo.InvariantCulture));
        SetUserAvatar();
        if (!isMyPlayer)
        {
            SetMyIndexInHierarchy().Forget();
        }
    }

    /// <summary>The rank in decimal, ranks 1 to 3 in gold; a player without a rank (below 1) shows "-".</summary>
    public static string RankText(long rank)
    {
        if (rank < 1)
        {
            return "-";
        }

        var text = rank.ToString(CultureInfo.InvariantCulture);
        return rank < 4 ? Constants.GetColoredText(text) : text;
    }

    /// <summary>Draws the player's code (never the photo); another player's code leaves the own picture address alone.</summary>
    public void SetUserAvatar()
    {
        if (playerTrophy == null)
        {
            return;
        }

        var code = AvatarCode.ReadPlayerAvatar(playerTrophy.AvatarCode, playerTrophy.AvatarUrl);
        avatarHolderUI.ApplySpritesFromAvatarCode(code);
        avatarHolderUI.ActivateAvatar(true);
    }

    /// <summary>One frame later: a card with rank r moves to position r - 1; a card without a rank to the end.</summary>
    public async Task SetMyIndexInHierarchy()
    {
        await FrameTask.NextFrame();
        if (IsDestroyed || playerTrophy == null || Element.Parent == null)
        {
            return;
        }

        var wanted = playerTrophy.Rank;
        if (wanted < 1)
        {
            Element.SetAsLastSibling();
            return;
        }

        if (wanted != Element.SiblingIndex + 1)
        {
            Element.SetSiblingIndex((int)Math.Min(wanted - 1, int.MaxValue));
        }
    }

    private void Write(Label label, string text)
    {
        if (label.Text != text)
        {
            label.Text = text;
            LastWrites++;
        }
    }
}
