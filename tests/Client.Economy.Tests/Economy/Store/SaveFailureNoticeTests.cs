using Client.Tests.Shell;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Store;

namespace Client.Tests.Economy.Store;

/// <summary>A save that keeps failing is shown to the player once, not only logged.</summary>
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public async Task Preferences_that_cannot_be_saved_since_the_start_are_told_once_when_the_store_opens()
    {
        var folder = Directory.CreateTempSubdirectory("holdem-notice-").FullName;
        try
        {
            // A folder where the preferences' file should be: nothing this run does is saved.
            Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.DefaultFileName));
            // Counted from before the start: the store may open on its own (its price lookups) before the test opens it.
            var told = SaveFailureNotice.Told;
            await using var client = await ClientHarness.StartAsync(configFolder: folder);
            client.RunUntil(() => client.InLobby && IAPManager.Instance != null, what: "lobby");
            client.OnMain(() =>
            {
                client.Host.Preferences.Save();
                client.Host.Preferences.Save();
            });
            Assert.True(client.Host.Preferences.SavesKeepFailing);

            client.OnMain(() => _ = IAPManager.Instance!.Journal);
            client.RunUntil(() => client.VisiblePopUp?.Data?.title == SaveFailureNotice.TXT_NOT_SAVED, what: "told");

            // Failing on, it is not said again in this run.
            for (var i = 0; i < 4; i++)
            {
                client.OnMain(() => client.Host.Preferences.Save());
            }

            Assert.Equal(told + 1, SaveFailureNotice.Told);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
