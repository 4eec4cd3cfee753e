/*
 * Turns JSON text into resource objects in two steps: the text is read into private classes that
 * hold plain names, then each name is exchanged for the asset it refers to. Register ties the two
 * readers to their file extensions, and PokerResourceModule calls it before loading its first
 * record. Both readers resolve names through one helper, so art left out of a record becomes null
 * and does not stop the load.
 */
using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Orbis.Poker;

/// <summary>
/// Reads the packaged resource records: "*.record" files become a <see cref="ResourceModuleData"/>, "*.modeart"
/// files a <see cref="ResourceData"/>. Both are JSON whose image, clip and text fields hold asset names, resolved
/// through the store when the record is first loaded (so art drawn at start-up must be registered before).
/// </summary>
public static class ResourceAssetLoaders
{
    public const string RecordExtension = ".record";
    public const string ModeArtExtension = ".modeart";

    /// <summary>Lets <paramref name="store"/> load the two record kinds; registering again replaces the loaders.</summary>
    public static void Register(AssetStore store)
    {
        // The lambda captures the store, so the names inside a record are resolved by the same
        // store that loads the record.
        store.RegisterLoader(RecordExtension, (_, path) => ReadModuleData(store, File.ReadAllText(path)));
        store.RegisterLoader(ModeArtExtension, (_, path) => ReadModeArt(store, File.ReadAllText(path)));
    }

    public static ResourceModuleData ReadModuleData(AssetStore store, string json)
    {
        // JSON text of just "null" deserializes to null, and this turns it into an exception so
        // that no half-empty record is returned.
        var file = PlainJson.Deserialize<ModuleDataFile>(json)
            ?? throw new FormatException("The resource record holds no object.");
        // Absent lists become empty ones and an absent or empty avatar code becomes the default,
        // so readers of the result need null checks only for single assets.
        return new ResourceModuleData
        {
            jsonPokerData = Named<TextAsset>(store, file.jsonPokerData),
            rewardIcons = Icons(store, file.rewardIcons),
            largeRewardIcons = Icons(store, file.largeRewardIcons),
            dailyRewardIcons = Icons(store, file.dailyRewardIcons),
            noInternetIcon = Named<Sprite>(store, file.noInternetIcon),
            dollarEmoteClip = Named<AnimationClip>(store, file.dollarEmoteClip),
            happyEmoteClip = Named<AnimationClip>(store, file.happyEmoteClip),
            heartEmoteClip = Named<AnimationClip>(store, file.heartEmoteClip),
            kissEmoteClip = Named<AnimationClip>(store, file.kissEmoteClip),
            loserEmoteClip = Named<AnimationClip>(store, file.loserEmoteClip),
            sadEmoteClip = Named<AnimationClip>(store, file.sadEmoteClip),
            avatarBackgroundColors = (file.avatarBackgroundColors ?? []).Select(Color.FromHex).ToList(),
            avatarCode = string.IsNullOrEmpty(file.avatarCode) ? ResourceModuleData.DefaultAvatarCode : file.avatarCode,
        };
    }

    public static ResourceData ReadModeArt(AssetStore store, string json)
    {
        var file = PlainJson.Deserialize<ModeArtFile>(json)
            ?? throw new FormatException("The table art record holds no object.");
        // The public fields are filled directly and missing art is stored as null without a
        // message; the error line appears when the matching property is read.
        return new ResourceData
        {
            _table = Named<Sprite>(store, file._table),
            _tableBackground = Named<Sprite>(store, file._tableBackground),
            _croupier = Named<Sprite>(store, file._croupier),
            _cardBack = Named<Sprite>(store, file._cardBack),
        };
    }

    private static T? Named<T>(AssetStore store, string? name)
        where T : class
    {
        // An empty name means that no asset was chosen, so the store is not asked for it.
        return string.IsNullOrEmpty(name) ? null : store.Load<T>(name);
    }

    private static List<RewardResource> Icons(AssetStore store, List<IconEntry>? entries)
    {
        // Entries keep their file order, which matters for duplicate keys because
        // PokerResourceModule returns the first match. A missing key becomes an empty string.
        return (entries ?? []).Select(e => new RewardResource { key = e.key ?? string.Empty, icon = Named<Sprite>(store, e.icon) }).ToList();
    }

    /// <summary>
    /// Mirrors the JSON with asset names in place of assets. A field absent from the text stays
    /// null, which ReadModuleData then turns into a null asset, an empty list or the default code.
    /// A new asset needs a field here and a line there.
    /// </summary>
    private sealed class ModuleDataFile
    {
        public string? jsonPokerData = null;
        public List<IconEntry>? rewardIcons = null;
        public List<IconEntry>? largeRewardIcons = null;
        public List<IconEntry>? dailyRewardIcons = null;
        public string? noInternetIcon = null;
        public string? dollarEmoteClip = null;
        public string? happyEmoteClip = null;
        public string? heartEmoteClip = null;
        public string? kissEmoteClip = null;
        public string? loserEmoteClip = null;
        public string? sadEmoteClip = null;
        public List<string>? avatarBackgroundColors = null;
        public string? avatarCode = null;
    }

    private sealed class IconEntry
    {
        public string? key = null;
        public string? icon = null;
    }

    /// <summary>
    /// The name-only counterpart of ResourceData; ReadModeArt copies it field by field, so the two
    /// must be extended together.
    /// </summary>
    private sealed class ModeArtFile
    {
        public string? _table = null;
        public string? _tableBackground = null;
        public string? _croupier = null;
        public string? _cardBack = null;
    }
}
