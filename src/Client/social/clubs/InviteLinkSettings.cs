using Engine;

namespace TexasHoldem.Managers;

/// <summary>
/// The invite link's settings, read from the asset "InviteLinks": the base address whose query the links carry (an
/// https address ending in "/") and the App Store id the dynamic link names.
/// </summary>
public sealed class InviteLinkSettings
{
    public const string AssetName = "InviteLinks";

    public string inviteBaseAddress = string.Empty;
    public string appStoreId = string.Empty;

    /// <summary>The settings in use; loaded on first use, replaceable (tests).</summary>
    public static InviteLinkSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    private static InviteLinkSettings? _current;

    private static InviteLinkSettings Load()
    {
        string? json = null;
        try
        {
            json = GameHost.Current?.Assets.Load<TextAsset>(AssetName)?.Text;
        }
        catch (Exception)
        {
            json = null;
        }

        var path = Path.Combine(AppContext.BaseDirectory, "assets", AssetName + ".json");
        if (json == null && File.Exists(path))
        {
            json = File.ReadAllText(path);
        }

        return json != null && PlainJson.TryDeserialize<InviteLinkSettings>(json, out var settings) ? settings : new InviteLinkSettings();
    }
}
