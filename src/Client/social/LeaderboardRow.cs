/*
 * Turns one leaderboard record into the label texts of a row that LeaderboardScreen clones from
 * its template, and keeps the values it showed in public fields.
 */
using Engine;
using Engine.UI;
using Nakama;

namespace TexasHoldem.UI;

/// <summary>One record of a score board: "Rank:" + rank, "SCORE:" + score and "Name:" + user name.</summary>
public class LeaderboardRow : Component
{
    public Label NameTxt = null!;
    public Label ScoreTxt = null!;
    public Label RankTxt = null!;

    public IApiLeaderboardRecord? data;
    public string Username = string.Empty;
    public string Score = string.Empty;
    public string Rank = string.Empty;

    /// <summary>
    /// The three labels must be set first; a null text counts as empty, leaving just its caption,
    /// such as "Rank:".
    /// </summary>
    public void PopulateRow(IApiLeaderboardRecord record)
    {
        data = record;
        Username = record.Username ?? string.Empty;
        Score = record.Score ?? string.Empty;
        Rank = record.Rank ?? string.Empty;
        RankTxt.Text = "Rank:" + Rank;
        ScoreTxt.Text = "SCORE:" + Score;
        NameTxt.Text = "Name:" + Username;
    }
}
