using Nakama;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Earlier versions signed in with an id derived from the machine id, which any local user can read and compute.
/// A player still on that id keeps his account: the first sign-in with the new per-user id links the new id to the
/// account the old one signs in to, then unlinks the old one. Until that has worked the old id is used, so a failed
/// move never strands the player on a new, empty account.
/// </summary>
public partial class NakamaService
{
    private string? _legacyDeviceId;
    private string? _newDeviceId;

    /// <summary>True while this device still signs in with the earlier, machine-derived id.</summary>
    public bool OnLegacyDeviceId => _legacyDeviceId != null;

    // Under the device-id rule: a kept id that is the machine-derived one is to be moved.
    private void NoteLegacyDeviceId()
    {
        var legacy = _device.LegacyDeviceId;
        if (legacy == null || !string.Equals(DeviceId, legacy, StringComparison.Ordinal))
        {
            return;
        }

        _legacyDeviceId = legacy;
        _newDeviceId = _device.DeviceId;
    }

    /// <summary>
    /// Moves the account from the earlier id to the new one, with <paramref name="session"/> when the account is
    /// already signed in, else by signing in with the earlier id (never creating an account). Returns after the
    /// move, or with the earlier id still in use when it could not be made this time.
    /// </summary>
    private async Task MoveFromLegacyDeviceIdAsync(ISession? session, Dictionary<string, string> deviceVariables)
    {
        if (_legacyDeviceId is not { } legacy || _newDeviceId is not { } next)
        {
            return;
        }

        try
        {
            session ??= await Client.AuthenticateDeviceAsync(legacy, null, false, deviceVariables);
            await Client.LinkDeviceAsync(session, next);
            await Client.UnlinkDeviceAsync(session, legacy);
        }
        catch (ApiResponseException e) when (e.StatusCode == 404 && session == null)
        {
            // No account on the earlier id: the new id starts its own.
        }
        catch (Exception e)
        {
            PlatformLog.Warning("The device id could not be moved to this user's own id yet; signing in with the earlier one (" + e.GetType().Name + ").");
            return;
        }

        DeviceId = next;
        _legacyDeviceId = null;
        _newDeviceId = null;
        _preferences.SetString(Constants.PP_KEY_DEVICE_ID, next);
        _preferences.Save();
        PlatformLog.Info("The device now signs in with this user's own id.");
    }
}
