using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Graphics;

namespace TexasHoldem.Data;

/// <summary>Texts, keys and names shared across the client, with the small formatting and time helpers.</summary>
public static partial class Constants
{
    // User texts.
    public const string TXT_ACTION_ALL_IN = "ALL IN";
    public const string TXT_ACTION_FOLD = "FOLD";
    public const string TXT_ACTION_CHECK = "CHECK";
    public const string TXT_ACTION_CALL = "CALL";
    public const string TXT_ACTION_RAISE = "RAISE";
    public const string TXT_TITLE_NO_INTERNET = "No internet connection.";
    public const string TXT_TITLE_UPDATE = "Update is available";
    public const string TXT_UPDATE = "Update Now";
    public const string TXT_LATER = "Later";
    public const string TXT_TITLE_NOT_ENOUGH_CHIPS = "You don't have enough chips";
    public const string TXT_GO_TO_SHOP = "Go To Shop";
    public const string TXT_OK = "Ok";
    public const string TXT_TITLE_EXIT = "Are you sure you want to exit the game?";
    public const string TXT_TITLE_BACK_TO_LOBBY = "Are you sure you want to get back to the lobby?";
    public const string TXT_YES = "Yes";
    public const string TXT_NO = "No";
    public const string TXT_COLLECT = "COLLECT";
    public const string TXT_TITLE_FB_LINKED = "Account successfully linked with Facebook";
    public const string TXT_TITLE_APPLE_LINKED = "Account successfully linked with Apple";
    public const string TXT_TITLE_FB_UNLINK_FAILED = "Unlinking Facebook failed. Please try again";
    public const string TXT_TITLE_APPLE_UNLINK_FAILED = "Unlinking Apple failed. Please try again";
    public const string TXT_VERSION = "Version";
    public const string TXT_ENDS_IN = "Ends in";

    // Other texts and names.
    public const string LEVEL = "lvl";
    public const string MAIN_MENU_SCENE = "MainMenuScene";
    public const string PLATFORM_ANDROID = "PLATFORM_ANDROID";

    // Join-metadata keys.
    public const string METADATA_HAND_STRENGTH = "hand_strength";
    public const string METADATA_AUTO_REBUY = "rebuy";
    public const string METADATA_BUY_IN = "buyin";

    // Rewarded-video server parameters.
    public const string PARAM_CHALLENGE_ID = "challenge_id";
    public const string PARAM_CHALLENGE_SET_ID = "challengeset_id";

    // Preference keys.
    public const string PP_KEY_DEVICE_ID = "nakama.deviceId";
    public const string PP_KEY_AUTHENTICATION = "nakama.authToken";
    public const string PP_KEY_SETTINGS_PREFIX = "orbis.settings.";
    public const string PP_TABLE_SETTINGS_POSTFIX = "_table_setting";
    public const string PP_UPDATE_SEEN = "update_seen";

    // Animator triggers.
    public const string TRIGGER_IDLE = "Idle";
    public const string TRIGGER_ENTER = "Enter";
    public const string TRIGGER_EXIT = "Exit";

    /// <summary>The culture every money text is shown in.</summary>
    public const string DEFAULT_CULTURE = "en-us";

    private const string GoldColorTagOpen = "<color=#ffd800>";
    private const string ColorTagClose = "</color>";

    private static readonly string[] HandRankNames =
    [
        "High card", "Pair", "Two pair", "Three of a kind", "Straight", "Flush", "Full house", "Four of a kind",
        "Straight flush", "Royal flush",
    ];

    /// <summary>The amount in the culture's currency format without decimals ("en-us": 1234567 is $1,234,567).</summary>
    public static string FormatMoneyAmount(long amount, string cultureName)
    {
        return amount.ToString("C0", CultureInfo.GetCultureInfo(cultureName));
    }

    /// <summary>The amount in the culture's currency format with two decimals ("en-us": 4.99 is $4.99).</summary>
    public static string FormatMoneyAmount(decimal amount, string cultureName)
    {
        return amount.ToString("C2", CultureInfo.GetCultureInfo(cultureName));
    }

    /// <summary>A price sent in cents, shown with two decimals (499 is $4.99).</summary>
    public static string FormatPriceInCents(long cents, string cultureName)
    {
        return FormatMoneyAmount(cents / 100m, cultureName);
    }

    /// <summary>Group separators, no decimals, no currency symbol, in the current culture.</summary>
    public static string FormatMoneyAmountWithoutCultureInfo(long amount)
    {
        return string.Format("{0:n0}", amount);
    }

    /// <summary>The longest span a countdown shows (ten years); a server time farther away is read as this far.</summary>
    public const long MaxTimeSpanSeconds = 10L * 366 * 24 * 3600;

    private static int s_timeClampSaid;

    /// <summary>End minus start, both in Unix seconds; negative when the end lies before the start. Clamped to
    /// <see cref="MaxTimeSpanSeconds"/> either way (said once).</summary>
    public static TimeSpan CalculateRemainingTime(long startTime, long endTime)
    {
        return TimeSpan.FromSeconds(ClampSpanSeconds((Int128)endTime - startTime));
    }

    /// <summary>Seconds within plus or minus <see cref="MaxTimeSpanSeconds"/>; a value out of range is clamped (said once).</summary>
    public static long ClampSpanSeconds(Int128 seconds)
    {
        if (seconds > MaxTimeSpanSeconds || seconds < -MaxTimeSpanSeconds)
        {
            TimeOutOfRange(seconds.ToString(CultureInfo.InvariantCulture));
            return seconds > 0 ? MaxTimeSpanSeconds : -MaxTimeSpanSeconds;
        }

        return (long)seconds;
    }

    /// <summary>Seconds for a countdown: 0 to <see cref="MaxTimeSpanSeconds"/>; not a number reads as 0 (said once).</summary>
    public static float ClampCountdownSeconds(double seconds)
    {
        if (double.IsNaN(seconds) || seconds > MaxTimeSpanSeconds)
        {
            TimeOutOfRange(seconds.ToString(CultureInfo.InvariantCulture));
            return double.IsNaN(seconds) ? 0f : MaxTimeSpanSeconds;
        }

        return (float)Math.Max(0, seconds);
    }

    /// <summary>Unix seconds as a time, clamped to the times a date can hold (said once).</summary>
    public static DateTimeOffset FromUnixSeconds(long unixSeconds)
    {
        var min = DateTimeOffset.MinValue.AddDays(1).ToUnixTimeSeconds();
        var max = DateTimeOffset.MaxValue.AddDays(-1).ToUnixTimeSeconds();
        if (unixSeconds < min || unixSeconds > max)
        {
            TimeOutOfRange(unixSeconds.ToString(CultureInfo.InvariantCulture));
            unixSeconds = Math.Clamp(unixSeconds, min, max);
        }

        return DateTimeOffset.FromUnixTimeSeconds(unixSeconds);
    }

    private static void TimeOutOfRange(string value)
    {
        if (Interlocked.Exchange(ref s_timeClampSaid, 1) == 0)
        {
            TexasHoldem.Utils.PlatformLog.Warning("A time from the server is out of range (" + value + "); it is read as the nearest one shown");
        }
    }

    /// <summary>
    /// Compares two versions of two to four dot-separated numbers, number by number; a missing part ranks below any
    /// present one ("1.2" is older than "1.2.0"). A text that is no such version fails with a format error.
    /// </summary>
    public static int CompareCodeVersions(string first, string second)
    {
        return ParseCodeVersion(first).CompareTo(ParseCodeVersion(second));
    }

    private static Version ParseCodeVersion(string text)
    {
        if (text == null || !VersionPattern().IsMatch(text) || !Version.TryParse(text, out var version))
        {
            throw new FormatException("Not a version of two to four dot-separated numbers: \"" + text + "\"");
        }

        return version;
    }

    [GeneratedRegex(@"^[0-9]+(\.[0-9]+){1,3}\z", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();

    /// <summary>The text in the gold colour tag.</summary>
    public static string GetColoredText(string text)
    {
        return GoldColorTagOpen + text + ColorTagClose;
    }

    /// <summary>The best-hand name of a rank 1 to 10; any other rank gives the empty text.</summary>
    public static string GetHandRankPrettyString(int rank)
    {
        return rank is >= 1 and <= 10 ? HandRankNames[rank - 1] : string.Empty;
    }

    /// <summary>The name of the pocket cards' best-hand rank.</summary>
    public static string GetHandRankPrettyString(Api.PocketCards handStrength)
    {
        return handStrength == null ? string.Empty : GetHandRankPrettyString((int)handStrength.BestHandRank);
    }

    /// <summary>A reward's amount as a challenge shows it: chips as money, tickets as "X" + amount, else nothing.</summary>
    public static string PrettyStringRewardAmount(Metagame.Reward reward)
    {
        if (reward == null || string.IsNullOrEmpty(reward.Name))
        {
            return string.Empty;
        }

        return reward.Name switch
        {
            "chips" => FormatMoneyAmount(reward.Amount, DEFAULT_CULTURE),
            "tickets" => "X" + reward.Amount.ToString(CultureInfo.InvariantCulture),
            _ => string.Empty,
        };
    }

    /// <summary>The analytics name of a table mode when its lobby card is selected.</summary>
    public static string GetEventNameForTableMode(Api.TableMode tableMode)
    {
        return tableMode switch
        {
            Api.TableMode.Classic => "SELECTTABLE_CLASSICAL",
            Api.TableMode.Rapid => "SELECTTABLE_RAPID",
            Api.TableMode.Broadway => "SELECTTABLE_BROADWAY",
            Api.TableMode.Domination => "SELECTTABLE_DOMINATION",
            Api.TableMode.Hard => "SELECTTABLE_HARD",
            Api.TableMode.Triumph => "SELECTTABLE_TRIUMP",
            _ => "UNSPECIFIED",
        };
    }

    /// <summary>
    /// The short name of a table mode as the client writes it into keys and log lines: the schema name without the
    /// enum prefix, in PascalCase ("PrivateClassic").
    /// </summary>
    public static string GetShortName(Api.TableMode tableMode)
    {
        return tableMode.ToString();
    }

    /// <summary>Up to five two-character card codes from the start of the text ("AsKh..."); an odd tail is ignored.</summary>
    public static List<string> ParseHandCards(string handCards)
    {
        var cards = new List<string>(5);
        if (string.IsNullOrEmpty(handCards))
        {
            return cards;
        }

        for (var i = 0; i + 1 < handCards.Length && cards.Count < 5; i += 2)
        {
            cards.Add(handCards.Substring(i, 2));
        }

        return cards;
    }

    public static string GetDeviceOS() => "ANDROID";

    /// <summary>The number of Google Play among the store kinds of the metagame schema.</summary>
    public static string GetStoreProvider() => "2";

    /// <summary>The operating system's major version in decimal (stands in for the phone's SDK level).</summary>
    public static string GetPlatformVersion()
    {
        return System.Environment.OSVersion.Version.Major.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Downloads an image (the profile picture); null on a network error, an HTTP error status or content that is no
    /// image. Cancellation and failures outside the download reach the caller.
    /// </summary>
    public static async Task<Texture?> GetRemoteTexture(string url, CancellationToken cancellationToken = default)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");
        var image = await host.Device.DownloadImageDataAsync(url, cancellationToken);
        // Named by its path only: a picture address may carry a token in its query.
        return image == null ? null : Texture.FromEncoded(image.Bytes, Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Path) : "remote");
    }

    /// <summary>A sprite over the whole image, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite ConvertTextureToSprite(Texture image)
    {
        return Sprite.Create(image, new Rect(0, 0, image.Width, image.Height), default, 100f, image.Name);
    }

    /// <summary>Now, as Unix milliseconds (UTC).</summary>
    public static long GetTimeInMiliseconds()
    {
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }
}
