using Engine;

namespace TexasHoldem.Managers;

/// <summary>Opens an address with the desktop's handler and tells the player when nothing could open it.</summary>
public static class AddressOpener
{
    public const string TXT_NOT_OPENED = "This address could not be opened on this computer:";

    /// <summary>True when the address was handed over; otherwise the device has logged why and the player is told.</summary>
    public static bool Open(DeviceServices device, string url)
    {
        if (device.OpenUrl(url))
        {
            return true;
        }

        UIManager.Instance?.DisplayGeneralPopUp(TXT_NOT_OPENED + "\n" + url);
        return false;
    }
}
