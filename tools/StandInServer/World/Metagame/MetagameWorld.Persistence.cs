/*
 * Turns the metagame state into one JSON object and back. Export copies each collection into its
 * own named array; Import empties the collections and refills them from the same names, so a key
 * or field changed in one method has to change in the other. Both work under _gate, so code that
 * takes that lock sees the state before or after a load, not in the middle of one. Receipts writes
 * and reads its own part and is set only by InstallPlayerCalls, so that has to run before either
 * method.
 */
using System.Text.Json.Nodes;
using StandInServer.Persistence;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>
/// What the kept world holds of the metagame: clubs' own records and invitations, trophies, used and announced reward
/// tokens, verified purchases, paid link rewards, rate-app answers and scheduled tables. Private tables are live matches and
/// end with the process; push registrations are made again by the client at each start.
/// </summary>
public sealed partial class MetagameWorld
{
    internal JsonObject Export()
    {
        lock (_gate)
        {
            var clubs = new JsonArray();
            foreach (var (id, c) in _clubs)
            {
                // The status goes out as its number, which Import checks against M.ClubStatus
                // before it takes it back.
                clubs.Add(new JsonObject
                {
                    ["id"] = id,
                    ["badge"] = c.Badge,
                    ["nation"] = c.Nation,
                    ["status"] = (int)c.Status,
                    ["invite_code"] = c.InviteCode,
                    ["trophies"] = c.Trophies,
                });
            }
            var invitations = new JsonArray();
            foreach (var (token, i) in _invitations)
                invitations.Add(new JsonObject { ["token"] = token, ["club_id"] = i.ClubId, ["inviter_id"] = i.InviterId, ["invited_id"] = i.InvitedUserId });
            var trophies = new JsonArray();
            foreach (var (userId, count) in _trophies) trophies.Add(new JsonObject { ["user_id"] = userId, ["trophies"] = count });
            // A claim removes its token, so a claimed one is not written here. The user id and
            // amount go along because the claim compares the first with the caller and pays the
            // second.
            var mystery = new JsonArray();
            foreach (var (token, m) in _mysteryTokens) mystery.Add(new JsonObject { ["token"] = token, ["user_id"] = m.UserId, ["amount"] = m.Amount });
            var rateApp = new JsonArray();
            foreach (var (token, m) in _rateAppTokens) rateApp.Add(new JsonObject { ["token"] = token, ["user_id"] = m.UserId, ["amount"] = m.Amount });
            // RateAppSubmit stores by user id, so a player has one entry here, his latest answer.
            var feedback = new JsonArray();
            foreach (var (userId, submit) in _feedback) feedback.Add(new JsonObject { ["user_id"] = userId, ["submit"] = SnapshotJson.Message(submit) });
            return new JsonObject
            {
                ["clubs"] = clubs,
                ["invitations"] = invitations,
                ["trophies"] = trophies,
                ["feedback"] = feedback,
                ["used_tokens"] = SnapshotJson.TextList(_usedTokens),
                ["mystery_tokens"] = mystery,
                ["rate_app_tokens"] = rateApp,
                ["receipts"] = Receipts.Export(),
                ["social_rewards"] = SnapshotJson.TextList(_socialRewards),
                ["scheduled_tables"] = new JsonArray(_scheduledTables.Select(SnapshotJson.Message).ToArray()),
            };
        }
    }

    internal void Import(JsonObject kept)
    {
        lock (_gate)
        {
            // Emptying first makes the load a replacement: an entry that kept does not hold is
            // gone afterwards, not mixed in with the loaded ones.
            _clubs.Clear();
            _invitations.Clear();
            _trophies.Clear();
            _feedback.Clear();
            _usedTokens.Clear();
            _mysteryTokens.Clear();
            _rateAppTokens.Clear();
            _socialRewards.Clear();
            _scheduledTables.Clear();
            // This list has no key in the JSON. Its entries point to matches by id, so they are
            // dropped with the state they belonged to.
            _privateTables.Clear();
            foreach (var c in SnapshotJson.Objects(kept, "clubs"))
            {
                var status = SnapshotJson.Int(c, "status");
                // A cast from int to an enum accepts any number, so the value is tested before the
                // club is stored; an undefined one stops the load.
                if (!Enum.IsDefined((M.ClubStatus)status)) throw new FormatException("club status " + status + " is unknown");
                _clubs[SnapshotJson.Text(c, "id")] = new ClubRecord
                {
                    Badge = SnapshotJson.Text(c, "badge"),
                    Nation = SnapshotJson.Text(c, "nation"),
                    Status = (M.ClubStatus)status,
                    InviteCode = SnapshotJson.Text(c, "invite_code"),
                    Trophies = SnapshotJson.Long(c, "trophies"),
                };
            }
            // Entries are set through the indexer, as for the other dictionaries here, so a
            // repeated key keeps its last entry where Add would throw.
            foreach (var i in SnapshotJson.Objects(kept, "invitations"))
            {
                _invitations[SnapshotJson.Text(i, "token")] = new Invitation(SnapshotJson.Text(i, "club_id"), SnapshotJson.Text(i, "inviter_id"),
                    SnapshotJson.Text(i, "invited_id"));
            }
            foreach (var t in SnapshotJson.Objects(kept, "trophies")) _trophies[SnapshotJson.Text(t, "user_id")] = SnapshotJson.Long(t, "trophies");
            foreach (var f in SnapshotJson.Objects(kept, "feedback")) _feedback[SnapshotJson.Text(f, "user_id")] = SnapshotJson.Message<M.RateAppSubmit>(f, "submit");
            _usedTokens.UnionWith(SnapshotJson.Texts(kept, "used_tokens"));
            foreach (var m in SnapshotJson.Objects(kept, "mystery_tokens"))
                _mysteryTokens[SnapshotJson.Text(m, "token")] = (SnapshotJson.Text(m, "user_id"), SnapshotJson.Long(m, "amount"));
            // A missing key and a JSON null both read as null here; the dictionary then stays
            // empty, as cleared above.
            if (kept["rate_app_tokens"] is not null)
            {
                foreach (var m in SnapshotJson.Objects(kept, "rate_app_tokens"))
                    _rateAppTokens[SnapshotJson.Text(m, "token")] = (SnapshotJson.Text(m, "user_id"), SnapshotJson.Long(m, "amount"));
            }
            Receipts.Import(SnapshotJson.Objects(kept, "receipts"));
            // Each entry is an account id, a slash and a provider. RewardSocialLink pays only when
            // it can add such an entry, so losing them would let an old link pay again.
            _socialRewards.UnionWith(SnapshotJson.Texts(kept, "social_rewards"));
            foreach (var node in SnapshotJson.List(kept, "scheduled_tables"))
            {
                // The array holds bare messages while SnapshotJson.Message reads from a named
                // property, so each node is wrapped in an object first. The clone is needed
                // because a JsonNode can have only one parent: adding the array's own node to
                // holder would throw.
                var holder = new JsonObject { ["table"] = node?.DeepClone() };
                _scheduledTables.Add(SnapshotJson.Message<M.ScheduledTable>(holder, "table"));
            }
        }
    }
}
