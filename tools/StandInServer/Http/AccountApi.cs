/*
 * Registers the account-side routes on the router, each as a handler that reads its input through
 * ApiRequest, calls a store of the server and returns the reply's JSON. Handlers refuse by
 * throwing ServerError, which the router turns into the error answer, and return null where there
 * is nothing to say, which the router writes as an empty object. The routes that sign a caller in
 * or renew a session all end in Session, which issues the token pair. Remote calls share one
 * handler for GET and POST, with UnwrapPayload decoding the body.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using StandInServer.Accounts;
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Rpc;

namespace StandInServer.Http;

/// <summary>Authentication, account, identity links, events, remote calls and stored notifications.</summary>
internal static class AccountApi
{
    /// <summary>
    /// Paths with a ServerKey or None check have no session, so their handlers must not read
    /// q.UserId, which would throw; they take the account from the store instead.
    /// </summary>
    public static void Map(HttpRouter r, StandInGameServer s)
    {
        r.Add("POST", "v2/account/authenticate/device", AuthKind.ServerKey, async q =>
        {
            var body = await q.BodyObjectAsync();
            var id = ApiRequest.Text(body, "id") ?? throw ServerError.BadInput("Device ID is required.");
            // An account may be created unless the query says create=false, since a missing or
            // empty value counts as true.
            var (account, created) = s.Accounts.AuthenticateDevice(id, q.QueryBool("create") ?? true, q.Query("username"));
            return Session(s, account, created, ApiRequest.Vars(body));
        });
        r.Add("POST", "v2/account/authenticate/facebook", AuthKind.ServerKey, async q =>
        {
            var body = await q.BodyObjectAsync();
            var token = ApiRequest.Text(body, "token") ?? "";
            var (account, created) = s.Accounts.AuthenticateFacebook(token, q.QueryBool("create") ?? true, q.Query("username"));
            // Needs the account's id, so it follows authentication. Only an explicit sync=true
            // imports friends; a missing value is null and does not equal true.
            if (q.QueryBool("sync") == true) s.Friends.ImportFacebook(account.Id, token, reset: false);
            return Session(s, account, created, ApiRequest.Vars(body));
        });
        r.Add("POST", "v2/account/authenticate/apple", AuthKind.ServerKey, async q =>
        {
            var body = await q.BodyObjectAsync();
            var (account, created) = s.Accounts.AuthenticateApple(ApiRequest.Text(body, "token") ?? "", q.QueryBool("create") ?? true, q.Query("username"));
            return Session(s, account, created, ApiRequest.Vars(body));
        });
        r.Add("POST", "v2/account/session/refresh", AuthKind.ServerKey, async q =>
        {
            var body = await q.BodyObjectAsync();
            var claims = s.Tokens.ValidateRefresh(ApiRequest.Text(body, "token")) ?? throw ServerError.Unauthenticated("Refresh token invalid or expired.");
            // A token can validate while its account is not found in the store. Both cases get the
            // same message, so the client sees one kind of refusal.
            var account = s.Accounts.Find(claims.UserId) ?? throw ServerError.Unauthenticated("Refresh token invalid or expired.");
            var vars = ApiRequest.Vars(body);
            // Variables in the request replace those of the old token as a whole, without merging:
            // a token with a and b refreshed with only a gives a session with only a. With none in
            // the request, the old ones carry over.
            return Session(s, account, false, vars.Count > 0 ? vars : claims.Vars);
        });
        r.Add("POST", "v2/session/logout", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            s.Tokens.Logout(q.UserId, ApiRequest.Text(b, "token"), ApiRequest.Text(b, "refresh_token"));
            return null;
        });
        r.Add("GET", "healthcheck", AuthKind.None, _ => Task.FromResult<JsonNode?>(new JsonObject()));

        r.Add("GET", "v2/account", AuthKind.Session, q =>
        {
            // The lock is held over all the lookups, so user, edge count, wallet and devices
            // belong to one moment. The handler is not async because a lock cannot be held across
            // an await.
            lock (s.State.Gate)
            {
                var a = s.Accounts.Get(q.UserId);
                var o = new JsonObject
                {
                    ["user"] = Wire.User(a, s.Connections.IsOnline(a.Id), s.Friends.EdgeCount(a.Id)),
                    ["wallet"] = a.Wallet.ToJsonString(),
                };
                if (a.Devices.Count > 0) o["devices"] = Wire.Array(a.Devices.Select(d => (JsonNode)new JsonObject { ["id"] = d }));
                return Task.FromResult<JsonNode?>(o);
            }
        });
        r.Add("PUT", "v2/account", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            // A member that is missing, null or not a string arrives here as null, while an empty
            // string arrives as "".
            s.Accounts.Update(q.UserId, ApiRequest.Text(b, "username"), ApiRequest.Text(b, "display_name"), ApiRequest.Text(b, "avatar_url"),
                ApiRequest.Text(b, "lang_tag"), ApiRequest.Text(b, "location"), ApiRequest.Text(b, "timezone"));
            return null;
        });

        r.Add("POST", "v2/account/link/device", AuthKind.Session, async q =>
        {
            s.Accounts.LinkDevice(q.UserId, ApiRequest.Text(await q.BodyObjectAsync(), "id") ?? "");
            return null;
        });
        r.Add("POST", "v2/account/unlink/device", AuthKind.Session, async q =>
        {
            s.Accounts.UnlinkDevice(q.UserId, ApiRequest.Text(await q.BodyObjectAsync(), "id") ?? "");
            return null;
        });
        r.Add("POST", "v2/account/link/facebook", AuthKind.Session, async q =>
        {
            var token = ApiRequest.Text(await q.BodyObjectAsync(), "token") ?? "";
            s.Accounts.LinkFacebook(q.UserId, token);
            if (q.QueryBool("sync") == true) s.Friends.ImportFacebook(q.UserId, token, reset: false);
            // Must follow the link, whose reward is what has to be kept. If LinkFacebook or the
            // import throws, this is not reached.
            KeepReward(s);
            return null;
        });
        r.Add("POST", "v2/account/unlink/facebook", AuthKind.Session, async q =>
        {
            // Here a missing token is passed on as null, unlike the link route, which passes "".
            s.Accounts.UnlinkFacebook(q.UserId, ApiRequest.Text(await q.BodyObjectAsync(), "token"));
            return null;
        });
        r.Add("POST", "v2/account/link/apple", AuthKind.Session, async q =>
        {
            s.Accounts.LinkApple(q.UserId, ApiRequest.Text(await q.BodyObjectAsync(), "token") ?? "");
            KeepReward(s);
            return null;
        });
        r.Add("POST", "v2/account/unlink/apple", AuthKind.Session, async q =>
        {
            s.Accounts.UnlinkApple(q.UserId, ApiRequest.Text(await q.BodyObjectAsync(), "token"));
            return null;
        });

        r.Add("POST", "v2/event", AuthKind.Session, async q =>
        {
            var b = await q.BodyObjectAsync();
            var name = ApiRequest.Text(b, "name");
            if (string.IsNullOrEmpty(name)) throw ServerError.BadInput("Event name is required.");
            // The event is only recorded; nothing else is done with it. external counts as true
            // only for the JSON literal true: the string "true" or a missing member gives false.
            s.Record.Add(new EventReceived(name, ApiRequest.Vars(b, "properties"), b["external"] is JsonValue e && e.TryGetValue(out bool ext) && ext)
            {
                UserId = q.UserId,
            });
            return null;
        });

        // Serves both methods of the route. GET takes the payload from the query; other methods
        // take it from the body, which is one JSON string unless unwrap=true says to use the text
        // as it is.
        ApiHandler rpc = async q =>
        {
            var id = RpcRegistry.Normalize(q.Route("id"));
            string payload;
            // Holds a body error back until the call is recorded and the function looked up. The
            // raw text then stands in the record as the payload, and an unknown function answers
            // 404 even when its body is unreadable as well.
            ServerError? unreadable = null;
            if (q.Http.Request.Method == "GET")
            {
                payload = q.Query("payload") ?? "";
            }
            else
            {
                var text = await q.BodyTextAsync();
                try
                {
                    payload = q.QueryBool("unwrap") == true ? text : UnwrapPayload(text);
                }
                catch (ServerError e)
                {
                    payload = text;
                    unreadable = e;
                }
            }
            // Cannot be null here: both routes are registered with AuthKind.Session, so the router
            // has refused callers without a session before the handler runs.
            var claims = q.Session!;
            s.Record.Add(new RpcReceived(id, payload, RpcChannel.Http) { UserId = claims.UserId });
            // The server looks the function up before it reads the body.
            if (!s.Rpc.Contains(id)) throw ServerError.NotFound("RPC function not found");
            if (unreadable is not null) throw unreadable;
            var reply = await s.Rpc.InvokeAsync(new RpcCall(s, id, claims.UserId, claims.Username, payload, RpcChannel.Http, claims.Vars));
            if (reply is null) throw ServerError.NotFound("RPC function not found");
            if (reply.IsError) throw new ServerError(reply.Code, reply.Message ?? "");
            // The HTTP reply carries the payload only, not the id.
            var o = new JsonObject();
            // A reply with no payload is answered as an empty object.
            if (!string.IsNullOrEmpty(reply.Payload)) o["payload"] = reply.Payload;
            return o;
        };
        r.Add("POST", "v2/rpc/{id}", AuthKind.Session, rpc);
        r.Add("GET", "v2/rpc/{id}", AuthKind.Session, rpc);

        r.Add("GET", "v2/notification", AuthKind.Session, q =>
        {
            // Without a limit one notification is returned; a limit outside 1 to 100 is refused
            // with 400.
            var (page, cursor) = s.Notifications.List(q.UserId, Wire.Limit(q.QueryInt("limit"), 1), q.Query("cacheable_cursor"));
            // An empty list is left out, as the server's marshaller leaves every empty member out.
            var o = new JsonObject { ["cacheable_cursor"] = cursor };
            // Inserted at index 0 so that the list is written before the cursor, which is already
            // in the object.
            if (page.Count > 0) o.Insert(0, "notifications", Wire.Array(page.Select(n => (JsonNode)n.ToJson(stored: true))));
            return Task.FromResult<JsonNode?>(o);
        });
        r.Add("DELETE", "v2/notification", AuthKind.Session, q =>
        {
            var ids = q.QueryAll("ids");
            // Recorded before the deletion and with repeated ids kept: ids=a&ids=a records two
            // entries but deletes by a set holding one.
            s.Record.Add(new NotificationsDeleted(ids) { UserId = q.UserId });
            s.Notifications.Delete(q.UserId, ids.ToHashSet());
            return Task.FromResult<JsonNode?>(null);
        });
    }

    /// <summary>
    /// Issues both tokens with the same variables. created is written only when true, so a client
    /// must read its absence as false.
    /// </summary>
    private static JsonObject Session(StandInGameServer s, Account account, bool created, IReadOnlyDictionary<string, string> vars)
    {
        var (token, refresh) = s.Tokens.IssuePair(account.Id, account.Username, vars);
        var o = new JsonObject { ["token"] = token, ["refresh_token"] = refresh };
        if (created) o["created"] = true;
        return o;
    }

    /// <summary>A remote call's body is its payload written as one JSON string.</summary>
    private static string UnwrapPayload(string body)
    {
        // An empty body is an empty payload, not an error; Parse would throw on it.
        if (string.IsNullOrWhiteSpace(body)) return "";
        try
        {
            var node = JsonNode.Parse(body);
            // The body "{\"a\":1}", quotes included, yields the payload {"a":1}. The same object
            // sent without the outer quotes is refused as "object".
            if (node is JsonValue v && v.TryGetValue(out string? text)) return text;
            // The words of the server's JSON decoder, which reads the body into a string.
            var kind = node switch
            {
                JsonObject => "object",
                JsonArray => "array",
                null => null,
                _ => node.GetValueKind() switch
                {
                    JsonValueKind.Number => "number",
                    JsonValueKind.True or JsonValueKind.False => "bool",
                    _ => "value",
                },
            };
            // JSON null reads as an empty string.
            if (kind is null) return "";
            // Thrown inside the try, yet it leaves the method unchanged, because the catch takes
            // only JsonException.
            throw ServerError.BadInput("json: cannot unmarshal " + kind + " into Go value of type string");
        }
        catch (JsonException)
        {
            throw ServerError.BadInput("Unable to unmarshal payload: the payload must be a JSON string.");
        }
    }

    // A first link pays a reward: the link is answered only once the chips are on disk.
    private static void KeepReward(StandInGameServer s)
    {
        // KeepMoney returning false becomes a 503 for the client through the Unavailable code.
        if (!s.KeepMoney()) throw new ServerError(GrpcCode.Unavailable, "The change could not be kept; try again.");
    }
}
