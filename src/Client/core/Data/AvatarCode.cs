using System.Globalization;
using System.Text;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// A player's look as seven part ids in the order body, hair, mouth, nose, eyes, hat, glasses, exchanged as the
/// comma-separated text "2,2,1,1,1,0,0". Id 0 leaves a layer empty (only hair, hat and glasses may be empty).
/// </summary>
public class AvatarCode
{
    public const string DefaultAvatarCode = "2,2,1,1,1,0,0";

    public const int PartCount = 7;

    // Inclusive id ranges by position; positions past the seventh (read before they are cut) use 1 to 3.
    private static readonly (int Min, int Max)[] Ranges =
    [
        (1, 24), // Body
        (0, 8), // Hair
        (1, 6), // Mouth
        (1, 6), // Nose
        (1, 6), // Eyes
        (0, 4), // Hat
        (0, 3), // Glasses
    ];

    private static readonly (int Min, int Max) ExtraRange = (1, 3);

    /// <summary>The ids in position order; none until the first <see cref="CashAvatarIDs"/>.</summary>
    public List<int>? partIDs;

    /// <summary>Told the picture address at every read; the avatar manager stores it for the local player's own code.</summary>
    public Action<string?>? UrlRead { get; set; }

    /// <summary>The inclusive id range of a part position.</summary>
    public static (int Min, int Max) RangeOf(int position) =>
        position >= 0 && position < Ranges.Length ? Ranges[position] : ExtraRange;

    /// <summary>
    /// Reads a code text into this instance: ids are clamped into their ranges, a short code is completed with
    /// random ids of 1 or 2, a long one is cut to seven. False when the text could not be read and the default code
    /// was taken instead. Reading the local player's own code also stores the picture address.
    /// </summary>
    public bool CashAvatarIDs(string? avatartCode, string? avatarUrl)
    {
        UrlRead?.Invoke(avatarUrl);
        try
        {
            partIDs = Parse(avatartCode);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentNullException)
        {
            Debugger.LogWarning(
                string.Format(
                    CultureInfo.InvariantCulture,
                    "Failed to parse the incoming Avatar Code: {0}, falling back to a default\nError: {1}",
                    avatartCode,
                    e.Message),
                DebugType.Info);
            partIDs = [2, 2, 1, 1, 1, 0, 0];
            return false;
        }
    }

    /// <summary>The ids joined by "," without spaces; the empty text for an empty list.</summary>
    public string GetAvatarCodeString()
    {
        var ids = partIDs ?? throw new InvalidOperationException("The avatar code has not been read yet.");
        var text = new StringBuilder();
        for (var i = 0; i < ids.Count; i++)
        {
            text.Append(ids[i].ToString(CultureInfo.InvariantCulture));
            if (i < ids.Count - 1)
            {
                text.Append(',');
            }
        }

        return text.ToString();
    }

    /// <summary>Sets one id as given (no clamping) and keeps the new text in the configuration record.</summary>
    public void ModifyPartID(int partType, int partID)
    {
        var ids = partIDs ?? throw new InvalidOperationException("The avatar code has not been read yet.");
        ids[partType] = partID;
        var data = GameCoordinator.Instance?.resourceModule?.data;
        if (data != null)
        {
            data.avatarCode = GetAvatarCodeString();
        }
    }

    /// <summary>
    /// Reads another player's avatar from a player record: the code field first, then, when that fails and the
    /// picture field is not a web address, the picture field as a code. Never touches the own picture address.
    /// </summary>
    public static AvatarCode ReadPlayerAvatar(string? avatarCode, string? avatarUrl)
    {
        var code = new AvatarCode();
        if (!code.CashAvatarIDs(avatarCode, null) && !IsWebAddress(avatarUrl))
        {
            code.CashAvatarIDs(avatarUrl, null);
        }

        return code;
    }

    /// <summary>True for an absolute address with the scheme http or https.</summary>
    public static bool IsWebAddress(string? text) =>
        !string.IsNullOrEmpty(text)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static List<int> Parse(string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ids = new List<int>();
        var pieces = text.Split(',');
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                throw new FormatException("Piece " + i + " \"" + pieces[i] + "\" is not a whole number.");
            }

            var (min, max) = RangeOf(i);
            ids.Add(Math.Clamp(id, min, max));
        }

        while (ids.Count < PartCount)
        {
            ids.Add(Random.Shared.Next(1, 3));
        }

        if (ids.Count > PartCount)
        {
            ids.RemoveRange(PartCount, ids.Count - PartCount);
        }

        return ids;
    }
}
