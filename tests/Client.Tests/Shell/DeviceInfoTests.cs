/*
 * Checks the keys, their order and three of the values that GameCoordinator reports about the
 * device.
 */
using Engine;

namespace Client.Tests.Shell;

public class DeviceInfoTests
{
    [Fact]
    public void The_device_variables_are_six_entries_in_their_fixed_order()
    {
        using var host = new HeadlessHost(new GameHostOptions { AppVersion = "2.3.1" });
        var coordinator = new Element("GameCoordinator").AddComponent<GameCoordinator>();

        var variables = coordinator.GetDeviceInfo().ToList();

        // The sequence is compared in order, and the checks by index below rely on it.
        Assert.Equal(["device_os", "device_os_version", "device_model", "device_locale", "store_type", "app_version"], variables.Select(v => v.Key));
        Assert.Equal("ANDROID", variables[0].Value);
        Assert.Equal("2", variables[4].Value);
        Assert.Equal("2.3.1", variables[5].Value);
    }
}
