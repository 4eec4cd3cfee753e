using Engine;
using Engine.Graphics;

namespace TexasHoldem.Managers;

/// <summary>
/// The player's downloaded profile picture, kept for the run, and the preference that says whether it is the
/// player's photo. Only absolute web addresses are downloaded; a failed download caches nothing.
/// </summary>
public sealed class FacebookPictureCache
{
    public const string StateKey = "FacebookPictureState";

    private bool _state;

    public Sprite? Picture { get; set; }

    /// <summary>Reads the state from its preference (missing means false).</summary>
    public void Load(PreferenceStore preferences) => _state = preferences.GetInt(StateKey, 0) == 1;

    public bool State => _state;

    /// <summary>Stores the state; false also drops the picture, so the next request downloads again.</summary>
    public void SetState(PreferenceStore preferences, bool value)
    {
        _state = value;
        preferences.SetInt(StateKey, value ? 1 : 0);
        if (!value)
        {
            Picture = null;
        }
    }

    /// <summary>The cached picture, or the picture at a web address downloaded, cached and returned; none for other addresses.</summary>
    public async Task<Sprite?> Get(string url, DeviceServices device)
    {
        if (Picture != null)
        {
            return Picture;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        var image = await device.DownloadImageDataAsync(uri.AbsoluteUri)
            ?? throw new InvalidOperationException("The picture could not be downloaded.");
        var texture = Texture.FromEncoded(image.Bytes, "FacebookPicture")
            ?? throw new InvalidDataException("The picture is not an image.");
        Picture = Sprite.Create(texture);
        return Picture;
    }
}
