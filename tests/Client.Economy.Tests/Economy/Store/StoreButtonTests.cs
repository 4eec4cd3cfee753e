/*
 * Presses each kind of store button on a headless host and reads the log lines it writes. The log
 * is redirected to a list for the length of the test, and the component is added beside a plain
 * Button whose clicks it listens to.
 */
using Engine;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace Client.Tests.Economy.Store;

public sealed class StoreButtonTests
{
    public static TheoryData<string, string> Buttons => new()
    {
        { nameof(BaseIAPButton), "IAP button clicked" },
        { nameof(RegularIAPButton), "Regular IAP button clicked" },
        { nameof(SpecialOfferIAPButton), "Special Offer IAP button clicked" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_store_button_logs_its_clicks_until_it_is_destroyed(string kind, string line)
    {
        using var host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        host.MakeCurrent();
        var lines = new Lines();
        using var redirect = PlatformLog.Redirect(lines);
        var element = new Element("Buy");
        var button = element.AddComponent<Button>();
        BaseIAPButton component = kind switch
        {
            nameof(RegularIAPButton) => element.AddComponent<RegularIAPButton>(),
            nameof(SpecialOfferIAPButton) => element.AddComponent<SpecialOfferIAPButton>(),
            _ => element.AddComponent<BaseIAPButton>(),
        };
        // A frame has to run before the presses so that the component can bind to the button.
        host.RunFrames(1);

        button.Press();
        button.Press();
        Assert.True(component.IsInitialized && component.IsBinded);
        Element.Destroy(element);
        host.RunFrames(1);
        // Invoked directly after the element is destroyed: a listener left behind would add a
        // third line to the two expected.
        button.OnClick.Invoke();

        Assert.Equal([line, line], lines.Info);
    }

    /// <summary>
    /// Keeps info lines only; warnings and errors are dropped and can't fail the test.
    /// </summary>
    private sealed class Lines : ILogLines
    {
        public List<string> Info { get; } = [];

        void ILogLines.Info(string line) => Info.Add(line);

        public void Warning(string line)
        {
        }

        public void Error(string line)
        {
        }
    }
}
