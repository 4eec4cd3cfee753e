/*
 * Registers the HTTP routes for chat history, users, groups, friends and leaderboards on a router.
 * Map adds the first two itself and hands the rest to three helpers; every handler closes over the
 * same game server, so all of them work on its shared stores. A handler reads its input from the
 * request, calls a store, and answers with a JSON node, or with null when there is nothing to
 * send. Listings of groups, members and friends are cut into pages first and turned into JSON
 * under the state gate. Synchronous handlers return through Done or Do, while those that read a
 * body are async.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using StandInServer.Core;
using StandInServer.Social;

namespace StandInServer.Http;

/// <summary>Chat history, users, groups, friends and leaderboards.</summary>
internal static class SocialApi
{
    public static void Map(HttpRouter r, StandInGameServer s)
    {
        r.Add("GET", "v2/channel/{channelId}", AuthKind.Session, q =>
        {
            var channelId = q.Route("channelId");
            var (mode, groupId, _) = ChatStore.Parse(channelId);
            // The pattern "is null or JoinRequest" binds tighter than &&, so it is tested only for
            // group channels. An unknown group gives a null state through ?. and ends in the same
            // error as a caller whose request to join is still pending, so the answer does not
            // tell the two apart.
            if (mode == ChatStore.StreamGroup && s.Groups.Find(groupId)?.StateOf(q.UserId) is null or GroupStore.JoinRequest)
                throw ServerError.BadInput("Group not found.");
            var limit = Wire.Limit(q.QueryInt("limit"), 1);
            // Leaving out "forward" means true. Each of the three cursors can be null on its own,
            // and a null one is left out of the answer rather than sent as null.
            var (page, next, prev, cacheable) = s.Chat.Page(channelId, limit, q.QueryBool("forward") ?? true, q.Query("cursor"));
            var o = new JsonObject { ["messages"] = Wire.Array(page.Select(m => (JsonNode)m.ToJson(stored: true))) };
            if (next is not null) o["next_cursor"] = next;
            if (prev is not null) o["prev_cursor"] = prev;
            if (cacheable is not null) o["cacheable_cursor"] = cacheable;
            return Done(o);
        });

        r.Add("GET", "v2/user", AuthKind.Session, q =>
        {
            // Ids come before usernames, and DistinctBy keeps the first hit, so a user asked for
            // both ways appears once, at the id's place. Unknown ids and names drop out without an
            // error. The query is lazy: no account is looked up until the projection under the
            // gate enumerates it.
            var found = q.QueryAll("ids").Select(s.Accounts.Find)
                .Concat(q.QueryAll("usernames").Select(s.Accounts.FindByUsername))
                .Where(a => a is not null).DistinctBy(a => a!.Id);
            lock (s.State.Gate)
                return Done(new JsonObject { ["users"] = Wire.Array(found.Select(a => (JsonNode)Wire.User(a!, s.Connections.IsOnline(a!.Id), s.Friends.EdgeCount(a!.Id)))) });
        });

        MapGroups(r, s);
        MapFriends(r, s);
        MapLeaderboards(r, s);
    }

    private static void MapGroups(HttpRouter r, StandInGameServer s)
    {
        r.Add("GET", "v2/group", AuthKind.Session, q =>
        {
            var all = s.Groups.Search(q.Query("name"), q.QueryBool("open"), q.QueryInt("members"));
            var (page, next) = Wire.Page(all, Wire.Limit(q.QueryInt("limit"), 1), q.Query("cursor"));
            lock (s.State.Gate)
            {
                var o = new JsonObject { ["groups"] = Wire.Array(page.Select(g => (JsonNode)g.ToJson())) };
                if (next is not null) o["cursor"] = next;
                return Done(o);
            }
        });
        r.Add("POST", "v2/group", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            // Unusable optional fields fall back instead of failing: "open" counts as true only
            // for a JSON true, and "max_count" must be a positive int. A max_count of 30 is kept,
            // while 0, -5, 30.5 or a missing value gives 100.
            var g = s.Groups.Create(q.UserId, ApiRequest.Text(b, "name") ?? "", ApiRequest.Text(b, "description") ?? "",
                b["open"] is JsonValue ov && ov.TryGetValue(out bool open) && open,
                b["max_count"] is JsonValue mv && mv.TryGetValue(out int max) && max > 0 ? max : 100,
                ApiRequest.Text(b, "lang_tag") ?? "", ApiRequest.Text(b, "avatar_url") ?? "");
            lock (s.State.Gate) return g.ToJson();
        });
        r.Add("PUT", "v2/group/{id}", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            // Unlike creation, absent fields stay null here instead of becoming empty text or
            // false, so Update can tell "not sent" from a value sent on purpose. An "open" that is
            // not a JSON boolean counts as not sent.
            s.Groups.Update(q.UserId, q.Route("id"), ApiRequest.Text(b, "name"),
                b["open"] is JsonValue ov && ov.TryGetValue(out bool open) ? open : null,
                ApiRequest.Text(b, "description"), ApiRequest.Text(b, "avatar_url"), ApiRequest.Text(b, "lang_tag"));
            return null;
        });
        r.Add("DELETE", "v2/group/{id}", AuthKind.Session, q => Do(() => s.Groups.Delete(q.UserId, q.Route("id"))));
        r.Add("POST", "v2/group/{id}/join", AuthKind.Session, q => Do(() => s.Groups.Join(q.UserId, q.Route("id"))));
        r.Add("POST", "v2/group/{id}/leave", AuthKind.Session, q => Do(() => s.Groups.Leave(q.UserId, q.Route("id"))));
        // The users to act on come from the query's user_ids, not from a body, which lets this
        // route and the three after it stay synchronous.
        r.Add("POST", "v2/group/{id}/add", AuthKind.Session, q => Do(() => s.Groups.AddUsers(q.UserId, q.Route("id"), q.QueryAll("user_ids"))));
        r.Add("POST", "v2/group/{id}/kick", AuthKind.Session, q => Do(() => s.Groups.KickUsers(q.UserId, q.Route("id"), q.QueryAll("user_ids"))));
        r.Add("POST", "v2/group/{id}/promote", AuthKind.Session, q => Do(() => s.Groups.PromoteUsers(q.UserId, q.Route("id"), q.QueryAll("user_ids"))));
        r.Add("POST", "v2/group/{id}/demote", AuthKind.Session, q => Do(() => s.Groups.DemoteUsers(q.UserId, q.Route("id"), q.QueryAll("user_ids"))));
        r.Add("GET", "v2/group/{id}/user", AuthKind.Session, q =>
        {
            var state = q.QueryInt("state");
            // No state in the query keeps all members. Filtering and sorting come before paging,
            // so a cursor belongs to the filtered list and the client must repeat the same state
            // with it. OrderBy is stable: members of equal state keep the order MembersOf gave.
            var members = s.Groups.MembersOf(q.Route("id")).Where(m => state is null || m.State == state).OrderBy(m => m.State).ToArray();
            var (page, next) = Wire.Page(members, Wire.Limit(q.QueryInt("limit"), 1), q.Query("cursor"));
            lock (s.State.Gate)
            {
                // Members whose account no longer resolves are dropped after the page was cut. A
                // page can therefore hold fewer entries than the limit while a cursor is still
                // sent; only a missing cursor marks the end.
                var items = page.Select(m => (m, a: s.Accounts.Find(m.UserId))).Where(x => x.a is not null)
                    .Select(x => (JsonNode)new JsonObject { ["user"] = Wire.User(x.a!, s.Connections.IsOnline(x.a!.Id), s.Friends.EdgeCount(x.a!.Id)), ["state"] = x.m.State });
                var o = new JsonObject { ["group_users"] = Wire.Array(items) };
                if (next is not null) o["cursor"] = next;
                return Done(o);
            }
        });
        r.Add("GET", "v2/user/{userId}/group", AuthKind.Session, q =>
        {
            var state = q.QueryInt("state");
            // The groups are those of the user in the route, who need not be the caller.
            var groups = s.Groups.GroupsOf(q.Route("userId")).Where(g => state is null || g.State == state).ToArray();
            var (page, next) = Wire.Page(groups, Wire.Limit(q.QueryInt("limit"), 1), q.Query("cursor"));
            lock (s.State.Gate)
            {
                var o = new JsonObject
                {
                    ["user_groups"] = Wire.Array(page.Select(g => (JsonNode)new JsonObject { ["group"] = g.Group.ToJson(), ["state"] = g.State })),
                };
                if (next is not null) o["cursor"] = next;
                return Done(o);
            }
        });
    }

    private static void MapFriends(HttpRouter r, StandInGameServer s)
    {
        r.Add("GET", "v2/friend", AuthKind.Session, q =>
        {
            var friends = s.Friends.List(q.UserId, q.QueryInt("state"));
            var (page, next) = Wire.Page(friends, Wire.Limit(q.QueryInt("limit"), 1, 1000), q.Query("cursor"));
            lock (s.State.Gate)
            {
                // As with group members, friends without an account are dropped after paging, so a
                // short page is not the last one unless the cursor is missing.
                var items = page.Select(f => (f, a: s.Accounts.Find(f.UserId))).Where(x => x.a is not null)
                    .Select(x => (JsonNode)new JsonObject
                    {
                        ["user"] = Wire.User(x.a!, s.Connections.IsOnline(x.a!.Id), s.Friends.EdgeCount(x.a!.Id)),
                        ["state"] = x.f.State,
                        ["update_time"] = ServerState.Rfc3339(x.f.Updated),
                    });
                var o = new JsonObject { ["friends"] = Wire.Array(items) };
                if (next is not null) o["cursor"] = next;
                return Done(o);
            }
        });
        r.Add("POST", "v2/friend", AuthKind.Session, q => Do(() => s.Friends.Add(q.UserId, q.QueryAll("ids"), q.QueryAll("usernames"))));
        r.Add("DELETE", "v2/friend", AuthKind.Session, q => Do(() => s.Friends.Delete(q.UserId, q.QueryAll("ids"), q.QueryAll("usernames"))));
        r.Add("POST", "v2/friend/facebook", AuthKind.Session, async q =>
        {
            var token = ApiRequest.Text(await q.BodyObjectAsync(), "token") ?? "";
            s.Friends.ImportFacebook(q.UserId, token, q.QueryBool("reset") ?? false);
            return null;
        });
        r.Add("POST", "v2/friend/block", AuthKind.Session, q => Do(() => s.Friends.Block(q.UserId, q.QueryAll("ids"), q.QueryAll("usernames"))));
    }

    private static void MapLeaderboards(HttpRouter r, StandInGameServer s)
    {
        r.Add("GET", "v2/leaderboard/{id}", AuthKind.Session, q =>
        {
            var id = q.Route("id");
            var ranked = s.Leaderboards.Ranked(id);
            var (page, next) = Wire.Page(ranked, Wire.Limit(q.QueryInt("limit"), 1), q.Query("cursor"));
            // The cursor decodes to the position of the page's first record, which turns page
            // indexes into ranks on the whole board: with start 20, the first record (i = 0) gets
            // rank 21.
            var start = Wire.FromCursor(q.Query("cursor"));
            var owners = q.QueryAll("owner_ids").ToHashSet();
            // owner_records are picked from the full ranking, not from the page, so they carry
            // their true ranks and come back whichever page is asked for. rank_count is likewise
            // the size of the whole board, sent as text.
            var o = new JsonObject
            {
                ["records"] = Wire.Array(page.Select((rec, i) => (JsonNode)s.Leaderboards.ToJson(rec, start + i + 1))),
                ["owner_records"] = Wire.Array(ranked.Select((rec, i) => (rec, i)).Where(x => owners.Contains(x.rec.OwnerId))
                    .Select(x => (JsonNode)s.Leaderboards.ToJson(x.rec, x.i + 1))),
                ["rank_count"] = ranked.Count.ToString(CultureInfo.InvariantCulture),
            };
            if (next is not null) o["next_cursor"] = next;
            return Done(o);
        });
        r.Add("GET", "v2/leaderboard/{id}/owner/{ownerId}", AuthKind.Session, q =>
        {
            var ranked = s.Leaderboards.Ranked(q.Route("id"));
            var limit = Wire.Limit(q.QueryInt("limit"), 1);
            // With no match, FirstOrDefault yields a null rec and index 0, so rec must be tested,
            // or the top of the board would be shown. Otherwise the window is centred on the owner
            // and then clamped. With 100 records and limit 10, index 50 starts at 45 (ranks 46 to
            // 55), index 98 at 90 and index 2 at 0. The outer Max also covers a board shorter than
            // the limit, where Count - limit is negative.
            var at = ranked.Select((rec, i) => (rec, i)).FirstOrDefault(x => x.rec.OwnerId == q.Route("ownerId"));
            // An owner without a record has no neighbourhood: the server answers no records.
            var start = at.rec is null ? ranked.Count : Math.Max(0, Math.Min(at.i - limit / 2, ranked.Count - limit));
            var o = new JsonObject
            {
                ["records"] = Wire.Array(ranked.Skip(start).Take(limit).Select((rec, i) => (JsonNode)s.Leaderboards.ToJson(rec, start + i + 1))),
                ["rank_count"] = ranked.Count.ToString(CultureInfo.InvariantCulture),
            };
            return Done(o);
        });
        r.Add("POST", "v2/leaderboard/{id}", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            var id = q.Route("id");
            var record = s.Leaderboards.WriteFromClient(id, q.UserId, Long(b["score"]), Long(b["subscore"]), ApiRequest.Text(b, "metadata"), Operator(b["operator"]));
            // The rank is looked up after the write, so it reflects the new standing. FindIndex
            // gives -1 for an owner not on the list, which becomes rank 0.
            var rank = s.Leaderboards.Ranked(id).ToList().FindIndex(x => x.OwnerId == record.OwnerId) + 1;
            return s.Leaderboards.ToJson(record, rank);
        });
    }

    /// <summary>
    /// Reads a score sent as a JSON number or as text, so "12" and 12 both give 12. A missing
    /// value, null, object or array counts as 0, but a value that is present and not a whole number
    /// in long range, such as 1.5, "abc" or empty text, is refused as bad input.
    /// </summary>
    private static long Long(JsonNode? n)
    {
        if (n is not JsonValue v) return 0;
        if (v.TryGetValue(out long l)) return l;
        if (v.TryGetValue(out string? text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) return l;
        throw ServerError.BadInput("Invalid score.");
    }

    /// <summary>
    /// Accepts the operator as an integer, passed on as it stands, or by its exact upper-case name.
    /// Unlike Long it does not throw on other input: "best" in lower case, 1.5 or a missing value
    /// all mean NoOverride.
    /// </summary>
    private static int Operator(JsonNode? n)
    {
        if (n is not JsonValue v) return LeaderboardStore.NoOverride;
        if (v.TryGetValue(out int i)) return i;
        return v.TryGetValue(out string? name) ? name switch
        {
            "BEST" => LeaderboardStore.Best,
            "SET" => LeaderboardStore.Set,
            "INCREMENT" => LeaderboardStore.Increment,
            "DECREMENT" => LeaderboardStore.Decrement,
            _ => LeaderboardStore.NoOverride,
        } : LeaderboardStore.NoOverride;
    }

    /// <summary>
    /// Wraps a finished node in a completed task so that a synchronous handler fits the router's
    /// async signature.
    /// </summary>
    private static Task<JsonNode?> Done(JsonNode o) => Task.FromResult<JsonNode?>(o);

    /// <summary>
    /// Runs the action before any task exists, so an error it throws leaves the handler call
    /// directly instead of sitting in a faulted task. The null result is reached only when the
    /// action succeeded.
    /// </summary>
    private static Task<JsonNode?> Do(Action action)
    {
        action();
        return Task.FromResult<JsonNode?>(null);
    }
}
