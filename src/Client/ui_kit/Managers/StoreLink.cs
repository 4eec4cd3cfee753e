using Core;
using Engine;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The store page of the client, from the server's Android version entry. The address comes from the server, so
/// only an absolute web address is opened; anything else is refused with a warning.
/// </summary>
public static class StoreLink
{
    public const string OpenSound = "btn_open_store";

    public static void Open(DeviceServices device)
    {
        EventManager.OnPlayButtonOpenSoundFx(OpenSound, string.Empty);
        var versions = GameCoordinator.Instance?.metagameModule?.globalInfo?.Versions;
        if (versions == null || !versions.TryGetValue(Constants.PLATFORM_ANDROID, out var entry))
        {
            return;
        }

        if (!Uri.TryCreate(entry.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            PlatformLog.Warning("The store address from the server is not a web address; nothing was opened.");
            return;
        }

        device.OpenUrl(uri.AbsoluteUri);
    }
}
