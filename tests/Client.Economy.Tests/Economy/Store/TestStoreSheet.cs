using Client.Tests.Shell;
using Engine;
using TexasHoldem.Store;
using TexasHoldem.UI;

namespace Client.Tests.Economy.Store;

/// <summary>Finds and answers the test store's confirmation sheet in a whole client.</summary>
internal static class TestStoreSheet
{
    /// <summary>The sheet on show (under the navigation's prompt holder), if any.</summary>
    public static PopupView? Open(ClientHarness client) =>
        client.UI.popupHolder?.Children
            .Where(c => c is { IsDestroyed: false, ActiveSelf: true } && c.Name == TestStoreConfirmation.ViewName)
            .Select(c => c.GetComponent<PopupView>())
            .LastOrDefault(v => v?.header?.Text.Contains(TestStoreConfirmation.TXT_TEST_PURCHASE) == true);

    public static PopupView WaitFor(ClientHarness client)
    {
        client.RunUntil(() => Open(client) != null, what: "test store confirmation");
        return Open(client)!;
    }

    /// <summary>Waits for the sheet and presses its Buy (or Cancel).</summary>
    public static void Answer(ClientHarness client, bool buy = true)
    {
        var sheet = WaitFor(client);
        client.OnMain(() => (buy ? sheet.positive! : sheet.negative!).Press());
    }

    public static void PressEscape(ClientHarness client)
    {
        client.Host.Input.Enqueue(InputEvent.KeyPressed(Key.Escape, KeyModifiers.None));
        client.Host.Step();
        client.Host.Input.Enqueue(InputEvent.KeyReleased(Key.Escape, KeyModifiers.None));
        client.Host.Step();
    }
}
