using Nakama;
using Orbis.Services;
using StandInServer.Core;
using TexasHoldem.Data;

namespace Client.Tests.Net;

/// <summary>
/// A player of an earlier version signs in with the id derived from the machine id; his first run with the per-user
/// id moves his account to it (link the new id, unlink the old), against the in-process stand-in.
/// </summary>
public sealed class DeviceIdMigrationTests
{
    private const string MachineId = "4f1c2d3e4f5a6b7c8d9e0f1a2b3c4d5e";

    public enum Start
    {
        SignsInWithTheDevice,
        RestoresItsSession,
        LinkFailsOnce,
        NoAccountOnTheOldId,
    }

    [Theory]
    [InlineData(Start.SignsInWithTheDevice)]
    [InlineData(Start.RestoresItsSession)]
    [InlineData(Start.LinkFailsOnce)]
    [InlineData(Start.NoAccountOnTheOldId)]
    public void A_player_on_the_machine_derived_id_keeps_his_account_under_his_own_id(Start start)
    {
        using var rig = LinkRig.Start(machineId: MachineId);
        var legacy = rig.Host.Device.LegacyDeviceId!;
        var own = rig.Host.Device.DeviceId;
        Assert.NotEqual(legacy, own);
        string? oldUser = null;
        if (start != Start.NoAccountOnTheOldId)
        {
            oldUser = rig.Server.Accounts.AuthenticateDevice(legacy, create: true, username: null).Account.Id;
            rig.Server.Accounts.AddToWallet(oldUser, "chips", 4_321);
        }

        // What the earlier version kept: its device id, and with a restored session its token.
        rig.Host.Preferences.SetString(Constants.PP_KEY_DEVICE_ID, legacy);
        if (start == Start.RestoresItsSession)
        {
            var session = rig.Run(() => rig.Service.Client.AuthenticateDeviceAsync(legacy, null, false));
            rig.Host.Preferences.SetString(Constants.PP_KEY_AUTHENTICATION, session.AuthToken);
        }

        if (start == Start.LinkFailsOnce)
        {
            rig.Server.FailNextHttp("POST", "v2/account/link/device", GrpcCode.Unavailable, "down for a moment");
            rig.Connect();
            // Still the old id, on the old account: nothing is lost, the move is tried at the next start.
            Assert.Equal(oldUser, rig.Service.Session!.UserId);
            Assert.Equal(legacy, rig.Service.DeviceId);
            Assert.Equal([legacy], rig.Server.Accounts.Get(oldUser!).Devices);
            rig.NewService();
        }

        rig.Connect();

        var userId = rig.Service.Session!.UserId;
        if (oldUser != null)
        {
            Assert.Equal(oldUser, userId);
        }

        Assert.Equal([own], rig.Server.Accounts.Get(userId).Devices);
        Assert.Equal(own, rig.Service.DeviceId);
        Assert.False(rig.Service.OnLegacyDeviceId);
        Assert.Equal(own, rig.Host.Preferences.GetString(Constants.PP_KEY_DEVICE_ID));
        var refused = Assert.Throws<ApiResponseException>(() => rig.Run(() => rig.Service.Client.AuthenticateDeviceAsync(legacy, null, false)));
        Assert.Equal(404, refused.StatusCode);

        // The next start signs in with the user's own id alone, to the same account.
        rig.Host.Preferences.DeleteKey(Constants.PP_KEY_AUTHENTICATION);
        rig.NewService();
        rig.ClearRequests();
        rig.Connect();
        Assert.Equal(userId, rig.Service.Session!.UserId);
        Assert.DoesNotContain(rig.Requests, r => r.Contains("link/device", StringComparison.Ordinal));

        // Neither id, the credential of the account, is written to any log.
        var lines = rig.Log.Infos.Concat(rig.Log.Warnings).Concat(rig.Log.Errors).Concat(rig.Crash.Lines).Concat(rig.Requests).ToArray();
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(legacy, StringComparison.Ordinal) || l.Contains(own, StringComparison.Ordinal));
    }
}
