/*
 * Keeps the accounts in memory and decides which identities may sign in, be linked or be removed.
 * _byId holds the Account objects, while the device and username dictionaries map to account ids
 * and have to change together with the account, all under the shared state gate. Sign-in looks an
 * identity up and goes through Create when it is unknown and creation is allowed; linking and
 * unlinking edit an existing account. Facebook and Apple ids have no index and are found by
 * scanning the accounts. Export and Import turn the whole set into JSON and back.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using StandInServer.Core;
using StandInServer.Persistence;

namespace StandInServer.Accounts;

/// <summary>Accounts and their sign-in identities (devices, Facebook, Apple), with the server's rules and errors.</summary>
public sealed class AccountStore
{
    private readonly ServerState _state;
    private readonly Dictionary<string, Account> _byId = [];
    private readonly Dictionary<string, string> _byDevice = [];
    /// <summary>
    /// Keys ignore case, so "Anna" and "anna" are the same name here, while the account keeps the
    /// spelling it was given.
    /// </summary>
    private readonly Dictionary<string, string> _byUsername = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Action<Account>> _initializers = [];
    private readonly List<Action<Account, string>> _linkHandlers = [];

    // Providers named to link handlers.
    public const string Facebook = "facebook";
    public const string Apple = "apple";

    internal AccountStore(ServerState state) => _state = state;

    /// <summary>Runs for every new account, under the state lock, before it is first answered.</summary>
    public void OnCreated(Action<Account> initialize)
    {
        // Only Create runs these, so accounts loaded by Import do not pass through them.
        lock (_state.Gate) _initializers.Add(initialize);
    }

    /// <summary>Runs after a Facebook or Apple identity is newly linked to an account (not for a repeated link), outside the state lock.</summary>
    public void OnSocialLinked(Action<Account, string> handler)
    {
        lock (_state.Gate) _linkHandlers.Add(handler);
    }

    public Account? Find(string userId)
    {
        lock (_state.Gate) return _byId.GetValueOrDefault(userId);
    }

    /// <summary>
    /// Methods that change an account start here, so an unknown id ends in a not-found error before
    /// anything is modified.
    /// </summary>
    public Account Get(string userId) => Find(userId) ?? throw ServerError.NotFound("User account not found.");

    public Account? FindByDevice(string deviceId)
    {
        // The _byId indexer throws on a missing key, so this relies on each indexed device
        // pointing to an existing account.
        lock (_state.Gate) return _byDevice.TryGetValue(deviceId, out var id) ? _byId[id] : null;
    }

    public Account? FindByUsername(string username)
    {
        lock (_state.Gate) return _byUsername.TryGetValue(username, out var id) ? _byId[id] : null;
    }

    public IReadOnlyList<Account> All
    {
        // The array is a snapshot, so a caller can loop over it without the gate while accounts
        // are added. Its elements are still the live accounts.
        get { lock (_state.Gate) return _byId.Values.ToArray(); }
    }

    /// <summary>Creates an account, optionally with a device id and username (a random one when none is given).</summary>
    public Account Create(string? deviceId = null, string? username = null, string? displayName = null)
    {
        lock (_state.Gate)
        {
            // The checks come before the first write, so a refused request leaves all three
            // dictionaries as they were.
            if (deviceId is not null)
            {
                CheckDeviceId(deviceId);
                if (_byDevice.ContainsKey(deviceId)) throw ServerError.AlreadyExists("Device ID already in use.");
            }
            // An empty username is treated like null: it skips this check and gets a random name
            // below.
            if (!string.IsNullOrEmpty(username) && _byUsername.ContainsKey(username))
                throw ServerError.AlreadyExists("Username is already in use.");
            var name = string.IsNullOrEmpty(username) ? FreshUsername() : username;
            var account = new Account(_state.NewId(), name, _state.Now) { DisplayName = displayName ?? "" };
            _byId[account.Id] = account;
            _byUsername[name] = account.Id;
            if (deviceId is not null)
            {
                account.Devices.Add(deviceId);
                _byDevice[deviceId] = account.Id;
            }
            // Initializers run last so that they can already find the account by id. They run
            // inside the gate, which the same thread may enter again.
            foreach (var init in _initializers) init(account);
            return account;
        }
    }

    /// <summary>
    /// The username matters only when an account is created; for a known device it is ignored and
    /// the stored name stays.
    /// </summary>
    public (Account Account, bool Created) AuthenticateDevice(string deviceId, bool create, string? username)
    {
        CheckDeviceId(deviceId);
        // Lookup and creation share one hold of the gate, so two simultaneous first sign-ins with
        // the same device cannot both create an account.
        lock (_state.Gate)
        {
            var found = FindByDevice(deviceId);
            if (found is not null) return (found, false);
            if (!create) throw ServerError.NotFound("User account not found.");
            return (Create(deviceId, username), true);
        }
    }

    /// <summary>
    /// The token becomes a user id before the gate is taken, and the two delegates tell the shared
    /// method which property to read and write.
    /// </summary>
    public (Account Account, bool Created) AuthenticateFacebook(string token, bool create, string? username) =>
        AuthenticateSocial(FacebookIdFor(token), a => a.FacebookId, (a, id) => a.FacebookId = id, create, username);

    public (Account Account, bool Created) AuthenticateApple(string token, bool create, string? username) =>
        AuthenticateSocial(AppleIdFor(token), a => a.AppleId, (a, id) => a.AppleId = id, create, username);

    public void LinkDevice(string userId, string deviceId)
    {
        CheckDeviceId(deviceId);
        lock (_state.Gate)
        {
            var account = Get(userId);
            // Linking a device the account already has succeeds quietly and leaves UpdateTime
            // alone; a device of another account is refused.
            if (_byDevice.TryGetValue(deviceId, out var owner))
            {
                if (owner == userId) return;
                throw ServerError.AlreadyExists("Device ID already in use.");
            }
            account.Devices.Add(deviceId);
            _byDevice[deviceId] = userId;
            account.UpdateTime = _state.Now;
        }
    }

    public void UnlinkDevice(string userId, string deviceId)
    {
        lock (_state.Gate)
        {
            var account = Get(userId);
            // With one device and a Facebook id the count is 2, so the device may go; the Facebook
            // id is then the last identity and cannot be unlinked. A device that is not on this
            // account gets the same error.
            if (!account.Devices.Contains(deviceId) || account.IdentityCount <= 1)
                throw ServerError.Forbidden("Cannot unlink last account identifier. Check profile exists and is not last link.");
            account.Devices.Remove(deviceId);
            _byDevice.Remove(deviceId);
            account.UpdateTime = _state.Now;
        }
    }

    public void LinkFacebook(string userId, string token) =>
        LinkSocial(userId, FacebookIdFor(token), a => a.FacebookId, (a, id) => a.FacebookId = id, "Facebook ID is already in use.", Facebook);

    public void LinkApple(string userId, string token) =>
        LinkSocial(userId, AppleIdFor(token), a => a.AppleId, (a, id) => a.AppleId = id, "Apple ID is already in use.", Apple);

    /// <summary>
    /// Without a token, whichever Facebook id is linked gets removed; with one, the id derived from
    /// it must match the linked id.
    /// </summary>
    public void UnlinkFacebook(string userId, string? token) =>
        UnlinkSocial(userId, token is null or "" ? null : FacebookIdFor(token), a => a.FacebookId, (a, id) => a.FacebookId = id);

    public void UnlinkApple(string userId, string? token) =>
        UnlinkSocial(userId, token is null or "" ? null : AppleIdFor(token), a => a.AppleId, (a, id) => a.AppleId = id);

    /// <summary>Changes the fields given (null keeps a field).</summary>
    public void Update(string userId, string? username = null, string? displayName = null, string? avatarUrl = null,
        string? langTag = null, string? location = null, string? timezone = null)
    {
        lock (_state.Gate)
        {
            var account = Get(userId);
            // The username is settled before the other fields, so when it is refused the whole
            // update is dropped. Sending the current name again skips the checks.
            if (username is not null && username != account.Username)
            {
                if (username.Length == 0 || username.Length > 128)
                    throw ServerError.BadInput("Username invalid, must be 1-128 bytes.");
                // The measured server versions answer bad input here (only sign-in answers "already exists").
                if (_byUsername.ContainsKey(username)) throw ServerError.BadInput("Username is already in use.");
                // The old key has to go while account.Username still holds it; afterwards that
                // name is free for others.
                _byUsername.Remove(account.Username);
                _byUsername[username] = userId;
                account.Username = username;
            }
            if (displayName is not null) account.DisplayName = displayName;
            if (avatarUrl is not null) account.AvatarUrl = avatarUrl;
            if (langTag is not null) account.LangTag = langTag;
            if (location is not null) account.Location = location;
            if (timezone is not null) account.Timezone = timezone;
            // The time moves even when every argument was null.
            account.UpdateTime = _state.Now;
        }
    }

    /// <summary>A copy of the wallet object.</summary>
    public JsonObject GetWallet(string userId)
    {
        // UpdateWallet and AddToWallet edit the live object in place, so handing it out would let
        // a caller read or change it outside the gate.
        lock (_state.Gate) return (JsonObject)Get(userId).Wallet.DeepClone();
    }

    /// <summary>The wallet as the account's wallet text.</summary>
    public string WalletText(string userId)
    {
        lock (_state.Gate) return Get(userId).Wallet.ToJsonString();
    }

    /// <summary>
    /// The callback gets the live wallet and runs inside the gate. The change counter goes up after
    /// it returns, even if it altered nothing.
    /// </summary>
    public void UpdateWallet(string userId, Action<JsonObject> change)
    {
        lock (_state.Gate)
        {
            var account = Get(userId);
            change(account.Wallet);
            account.UpdateTime = _state.Now;
            Interlocked.Increment(ref _walletChanges);
        }
    }

    /// <summary>
    /// Written and read through Interlocked because WalletChanges reads it without taking the gate.
    /// </summary>
    private long _walletChanges;

    /// <summary>Counts the changes of any wallet; a call that moved it is answered only once the world is kept.</summary>
    public long WalletChanges => Interlocked.Read(ref _walletChanges);

    /// <summary>Adds <paramref name="delta"/> to a whole-number wallet key and returns the new value.</summary>
    public long AddToWallet(string userId, string key, long delta)
    {
        lock (_state.Gate)
        {
            var account = Get(userId);
            // A missing or non-integral value counts as 0, and there is no lower bound: 5 with a
            // delta of -7 gives -2. On overflow, checked throws before the wallet is written.
            var value = checked(account.WalletValue(key) + delta);
            account.Wallet[key] = value;
            account.UpdateTime = _state.Now;
            // A zero delta still stores the value, creating a missing key as 0, but is not counted
            // as a wallet change.
            if (delta != 0) Interlocked.Increment(ref _walletChanges);
            return value;
        }
    }

    /// <summary>The Facebook user id the stand-in derives from an access token (stable per token).</summary>
    public static string FacebookIdFor(string token)
    {
        if (string.IsNullOrEmpty(token)) throw ServerError.BadInput("Facebook access token is required.");
        var h = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        // The first eight digest bytes, reduced modulo 9e15 and raised by 1e15, give a number from
        // 1000000000000000 to 9999999999999999, so the id has 16 digits whatever the token.
        return (BitConverter.ToUInt64(h, 0) % 9_000_000_000_000_000UL + 1_000_000_000_000_000UL).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The Apple user id for an identity token: its "sub" claim when it is a JWT, else a stable digest.</summary>
    public static string AppleIdFor(string token)
    {
        if (string.IsNullOrEmpty(token)) throw ServerError.BadInput("Apple ID token is required.");
        var parts = token.Split('.');
        if (parts.Length == 3)
        {
            try
            {
                var s = parts[1].Replace('-', '+').Replace('_', '/');
                // JWT parts use the URL alphabet without padding, which Convert does not accept. A
                // length of 22 leaves remainder 2 and gets two "=", reaching 24; a length of 24
                // gets none because of the outer % 4.
                s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
                // A payload whose "sub" is missing, empty or not a string does not throw; it drops
                // through to the digest like a token without three parts.
                if (JsonNode.Parse(Convert.FromBase64String(s))?["sub"] is JsonValue sub && sub.TryGetValue(out string? id) && !string.IsNullOrEmpty(id))
                    return id;
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
            {
                // Not a readable JWT: fall back to the digest.
            }
        }
        // 24 hex digits are the first 12 digest bytes, so with the prefix the id is 30 characters
        // long.
        return "apple." + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)))[..24];
    }

    private (Account, bool) AuthenticateSocial(string socialId, Func<Account, string?> get, Action<Account, string?> set, bool create, string? username)
    {
        lock (_state.Gate)
        {
            var found = _byId.Values.FirstOrDefault(a => get(a) == socialId);
            if (found is not null) return (found, false);
            if (!create) throw ServerError.NotFound("User account not found.");
            // The social id is set after Create returns, so initializers see the account without
            // it. Link handlers are not called on this path.
            var account = Create(null, username);
            set(account, socialId);
            return (account, true);
        }
    }

    private void LinkSocial(string userId, string socialId, Func<Account, string?> get, Action<Account, string?> set, string inUse, string provider)
    {
        Account account;
        Action<Account, string>[] handlers;
        lock (_state.Gate)
        {
            account = Get(userId);
            var owner = _byId.Values.FirstOrDefault(a => get(a) == socialId);
            if (owner is not null && owner.Id != userId) throw ServerError.AlreadyExists(inUse);
            // This has to be read before the id is stored, or the comparison would always be true
            // and no handler would run. Replacing a different id counts as a new link.
            var linkedBefore = get(account) == socialId;
            set(account, socialId);
            account.UpdateTime = _state.Now;
            handlers = linkedBefore ? [] : _linkHandlers.ToArray();
        }
        // The handlers were copied under the gate and run after its release, so a slow one does
        // not hold up other account calls.
        foreach (var handle in handlers) handle(account, provider);
    }

    private void UnlinkSocial(string userId, string? socialId, Func<Account, string?> get, Action<Account, string?> set)
    {
        lock (_state.Gate)
        {
            var account = Get(userId);
            var linked = get(account);
            // Three cases share this refusal: nothing is linked, the token names another id, or
            // this is the only identity left.
            if (linked is null || (socialId is not null && linked != socialId) || account.IdentityCount <= 1)
                throw ServerError.Forbidden("Cannot unlink last account identifier. Check profile exists and is not last link.");
            set(account, null);
            account.UpdateTime = _state.Now;
        }
    }

    /// <summary>Every account with its identities and wallet, for the kept world.</summary>
    internal JsonArray Export()
    {
        lock (_state.Gate)
        {
            var list = new JsonArray();
            foreach (var a in _byId.Values)
            {
                // The wallet is cloned because a JSON node can have only one parent, and the live
                // one must stay independent of the exported tree.
                list.Add(new JsonObject
                {
                    ["id"] = a.Id,
                    ["username"] = a.Username,
                    ["display_name"] = a.DisplayName,
                    ["avatar_url"] = a.AvatarUrl,
                    ["lang_tag"] = a.LangTag,
                    ["location"] = a.Location,
                    ["timezone"] = a.Timezone,
                    ["metadata"] = a.Metadata,
                    ["facebook_id"] = a.FacebookId,
                    ["apple_id"] = a.AppleId,
                    ["devices"] = SnapshotJson.TextList(a.Devices),
                    ["wallet"] = a.Wallet.DeepClone(),
                    ["create_time"] = SnapshotJson.Time(a.CreateTime),
                    ["update_time"] = SnapshotJson.Time(a.UpdateTime),
                });
            }
            return list;
        }
    }

    /// <summary>Replaces every account with the kept ones; a repeated id, username or device is a damaged file.</summary>
    internal void Import(IEnumerable<JsonObject> accounts)
    {
        lock (_state.Gate)
        {
            _byId.Clear();
            _byDevice.Clear();
            _byUsername.Clear();
            foreach (var o in accounts)
            {
                // The constructor sets UpdateTime to the creation time; the initializer then
                // replaces it with the stored value.
                var a = new Account(SnapshotJson.Text(o, "id"), SnapshotJson.Text(o, "username"), SnapshotJson.Time(o, "create_time"))
                {
                    DisplayName = SnapshotJson.Text(o, "display_name"),
                    AvatarUrl = SnapshotJson.Text(o, "avatar_url"),
                    LangTag = SnapshotJson.Text(o, "lang_tag"),
                    Location = SnapshotJson.Text(o, "location"),
                    Timezone = SnapshotJson.Text(o, "timezone"),
                    Metadata = SnapshotJson.Text(o, "metadata"),
                    FacebookId = SnapshotJson.OptionalText(o, "facebook_id"),
                    AppleId = SnapshotJson.OptionalText(o, "apple_id"),
                    Wallet = SnapshotJson.Wallet(o, "wallet"),
                    UpdateTime = SnapshotJson.Time(o, "update_time"),
                };
                // An empty id is rejected along with repeated ones. Usernames that differ only in
                // case also count as repeated.
                if (a.Id.Length == 0 || !_byId.TryAdd(a.Id, a) || !_byUsername.TryAdd(a.Username, a.Id))
                    throw new FormatException("account " + a.Id + " is repeated");
                foreach (var device in SnapshotJson.Texts(o, "devices"))
                {
                    // Claiming the device in the index first catches a repeat both across accounts
                    // and within one account's own list.
                    if (!_byDevice.TryAdd(device, a.Id)) throw new FormatException("device " + device + " is repeated");
                    a.Devices.Add(device);
                }
            }
        }
    }

    /// <summary>
    /// Draws again until the name is unused, ignoring case. The caller must hold the gate until the
    /// name is registered, or another account could take it.
    /// </summary>
    private string FreshUsername()
    {
        while (true)
        {
            var name = _state.RandomLetters(10);
            if (!_byUsername.ContainsKey(name)) return name;
        }
    }

    private static void CheckDeviceId(string deviceId)
    {
        // Length is counted in UTF-8 bytes, both limits included: nine ASCII letters are too
        // short, while five characters of three bytes each make 15 and pass.
        var bytes = Encoding.UTF8.GetByteCount(deviceId);
        if (bytes < 10 || bytes > 128) throw ServerError.BadInput("Device ID invalid, must be 10-128 bytes.");
    }
}
