using System.Text.Json.Nodes;

namespace StandInServer.Accounts;

/// <summary>A user account. Read and change it only under <see cref="Core.ServerState.Gate"/>.</summary>
public sealed class Account
{
    internal Account(string id, string username, DateTimeOffset created)
    {
        Id = id;
        Username = username;
        CreateTime = created;
        UpdateTime = created;
    }

    public string Id { get; }
    public string Username { get; internal set; }
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string LangTag { get; set; } = "en";
    public string Location { get; set; } = "";
    public string Timezone { get; set; } = "";
    public string Metadata { get; set; } = "{}";
    public string? FacebookId { get; internal set; }
    public string? AppleId { get; internal set; }
    public List<string> Devices { get; } = [];

    /// <summary>The wallet as a JSON object (the account's wallet text is written from it).</summary>
    public JsonObject Wallet { get; internal set; } = new();

    public DateTimeOffset CreateTime { get; }
    public DateTimeOffset UpdateTime { get; internal set; }

    /// <summary>Number of identities that can sign in to the account.</summary>
    internal int IdentityCount => Devices.Count + (FacebookId is null ? 0 : 1) + (AppleId is null ? 0 : 1);

    // Any integral number counts, however it was stored (int, long or parsed text).
    public long WalletValue(string key) =>
        Wallet[key] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && long.TryParse(v.ToJsonString(), out var n) ? n : 0;
}
