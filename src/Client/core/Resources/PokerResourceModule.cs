using Core;
using Engine;
using Engine.Animation;
using Orbis.CrashLog;
using Orbis.Resource;
using TexasHoldem.Data;
using TexasHoldem.Editor;
using TexasHoldem.Utils;

namespace Orbis.Poker;

/// <summary>
/// The poker resource module: loads the configuration record and the table art at start, serves the art lookups
/// and keeps the lobby's per-mode table options in the preference store.
/// </summary>
public class PokerResourceModule : ResourceModule
{
    public static readonly Color DefaultAvatarColor = Color.White;

    private static readonly (Api.TableMode Mode, string Asset)[] TableArt =
    [
        (Api.TableMode.Classic, "Modes/Classic"),
        (Api.TableMode.Rapid, "Modes/Rapid"),
        (Api.TableMode.Domination, "Modes/Christmas"),
    ];

    private readonly Dictionary<Api.TableMode, TableSettingsSaveData> tableSettingsSavedData = new();
    private Dictionary<Api.TableMode, ResourceData> _tableResources = new();

    public PokerResourceModule()
    {
    }

    public PokerResourceModule(AssetStore assets, PreferenceStore preferences)
        : base(assets, preferences)
    {
    }

    public ResourceModuleData? data { get; set; }

    /// <summary>Reads an environment variable; the game-server overrides of the configuration come through it.</summary>
    public Func<string, string?> EnvironmentVariables { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The draw behind the avatar colour pick.</summary>
    internal Random Random { get; set; } = Random.Shared;

    public override async Task Initialize()
    {
        ResourceAssetLoaders.Register(Assets);
        var loaded = await Assets.LoadAsync<ResourceModuleData>(ResourceModuleDataName);
        data = loaded ?? throw new InvalidOperationException(
            "The asset " + ResourceModuleDataName + " is missing or is not a " + nameof(ResourceModuleData) + ".");

        var text = data.jsonPokerData?.Text
            ?? throw new InvalidOperationException("The configuration record has no environment configuration text.");
        var editorData = PlainJson.Deserialize<PokerEditorData>(text)
            ?? throw new InvalidOperationException("The environment configuration text holds no record.");
        editorData.ApplyOverrides(EnvironmentVariables);
        pokerData = editorData;

        _tableResources = new Dictionary<Api.TableMode, ResourceData>();
        foreach (var (mode, asset) in TableArt)
        {
            // Missing art is no error: the mode gets no entry and is served the Classic art.
            var art = await Assets.LoadAsync<ResourceData>(asset);
            if (art != null)
            {
                _tableResources[mode] = art;
            }
        }
    }

    public Engine.Graphics.Sprite? GetSmallRewardIconByKey(string key) => FindIcon(data?.rewardIcons, key);

    public Engine.Graphics.Sprite? GetLargeRewardIconByKey(string key) => FindIcon(data?.largeRewardIcons, key);

    public Engine.Graphics.Sprite? GetDailyRewardIconByKey(string key) => FindIcon(data?.dailyRewardIcons, key);

    private static Engine.Graphics.Sprite? FindIcon(List<RewardResource>? icons, string key)
    {
        if (icons == null)
        {
            return null;
        }

        foreach (var icon in icons)
        {
            if (string.Equals(icon.key, key, StringComparison.Ordinal))
            {
                return icon.icon;
            }
        }

        return null;
    }

    /// <summary>The mode's table art; a mode without its own is served the Classic art (null when that is missing too).</summary>
    public ResourceData? GetResources(Api.TableMode mode)
    {
        if (_tableResources.TryGetValue(mode, out var resources))
        {
            return resources;
        }

        Debugger.LogWarning(
            "This table mode is missing " + Constants.GetShortName(mode).ToUpperInvariant()
            + ". It is going to use classic mood instead",
            DebugType.Info);
        return _tableResources.GetValueOrDefault(Api.TableMode.Classic);
    }

    /// <summary>The emote clip of a banter, or null for an emote without one.</summary>
    public AnimationClip? GetProperBanter(Api.Banter banter)
    {
        return banter?.Emote switch
        {
            Api.Emote.Dollar => data?.dollarEmoteClip,
            Api.Emote.Happy => data?.happyEmoteClip,
            Api.Emote.Heart => data?.heartEmoteClip,
            Api.Emote.Kiss => data?.kissEmoteClip,
            Api.Emote.Loser => data?.loserEmoteClip,
            Api.Emote.Sad => data?.sadEmoteClip,
            _ => null,
        };
    }

    /// <summary>
    /// A background colour from the list, drawn from index 0 to count - 2 (the last colour is never chosen);
    /// an empty list gives <see cref="DefaultAvatarColor"/>.
    /// </summary>
    public Color GetAvatarRandomColor()
    {
        var colors = data?.avatarBackgroundColors;
        if (colors == null || colors.Count == 0)
        {
            return DefaultAvatarColor;
        }

        return colors[Random.Next(0, colors.Count - 1)];
    }

    /// <summary>The preference key of a mode's table options: its short name + "_table_setting".</summary>
    public static string TableSettingsKey(Api.TableMode tableMode)
    {
        return Constants.GetShortName(tableMode) + Constants.PP_TABLE_SETTINGS_POSTFIX;
    }

    /// <summary>The mode's cached options, read from the preference store on first request.</summary>
    public TableSettingsSaveData GetTableSettingsSaveData(Api.TableMode tableMode)
    {
        if (tableSettingsSavedData.TryGetValue(tableMode, out var cached))
        {
            return cached;
        }

        var record = new TableSettingsSaveData();
        var key = TableSettingsKey(tableMode);
        if (Preferences.HasKey(key))
        {
            try
            {
                record = PlainJson.Deserialize<TableSettingsSaveData>(Preferences.GetString(key, string.Empty))
                    ?? throw new FormatException("The stored table options hold no record.");
            }
            catch (Exception e)
            {
                record = new TableSettingsSaveData();
                CrashLogModule.Current.Log(
                    "There was a problem while parsing data table options, using default values, exception: " + e.Message);
            }
        }

        tableSettingsSavedData[tableMode] = record;
        return record;
    }

    /// <summary>Stores the mode's options as compact JSON, flushes the store and raises TableSettingsChanged.</summary>
    public void SaveTableSettingsSaveData(Api.TableMode tableMode)
    {
        // Reading first keeps the stored options when nothing asked for them yet this run.
        var record = GetTableSettingsSaveData(tableMode);
        Preferences.SetString(TableSettingsKey(tableMode), PlainJson.Serialize(record));
        Preferences.Save();
        EventManager.TableSettingsChanged();
    }
}
