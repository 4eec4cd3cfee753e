/*
 * Runs a TableOptionsUI panel on a headless host, without a server, and checks which stake, buy-in
 * and switches it ends up with. Info builds the stakes a lobby would receive, and Panel replaces
 * the panel's sources with delegates, binds it and steps one frame. A test then passes the info to
 * OnGlobalInfoFetched before it moves the slider or a switch. The wallet field and the resource
 * module are shared between the test and the panel, so a test can set chips or stored options
 * beforehand and read the stored choice afterwards.
 */
using Core;
using Engine;
using Engine.UI;
using Orbis.Poker;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Table;

/// <summary>The stake slider, the switches and the stored options of a lobby tile's panel.</summary>
public sealed class TableOptionsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);
    private readonly PokerResourceModule _resources;
    /// <summary>
    /// The panel reads this through a delegate at the time it asks, so a test may change it before
    /// feeding the info. The default covers the dearest buy-in of the default stakes, 100 x 100 =
    /// 10,000.
    /// </summary>
    private long _chips = 100_000;

    public TableOptionsTests()
    {
        _resources = new PokerResourceModule(_host.Assets, _host.Preferences);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    // Big blinds 10, 20, 50, 100 with buy-ins of 20x to 100x.
    private static Metagame.GlobalInfo Info(Api.TableMode mode = Api.TableMode.Classic, params long[] bigBlinds)
    {
        var settings = new Metagame.TableSettings { Mode = mode };
        // Called without blinds, the params array is empty and the four default stakes are used;
        // Info(Classic, 1, 2) gives just those two.
        foreach (var bb in bigBlinds.Length == 0 ? new long[] { 10, 20, 50, 100 } : bigBlinds)
        {
            settings.Stakes.Add(bb, new Api.BuyIn { Min = bb * 20, Max = bb * 100 });
        }

        return new Metagame.GlobalInfo { TableSettings = { settings } };
    }

    private TableOptionsUI Panel(Metagame.GlobalInfo info, Api.TableMode mode = Api.TableMode.Classic)
    {
        var area = UiKit.Stretch("Options", _canvas.Element);
        var panel = TableOptionsUI.Create(area, mode, "CLASSIC", out _);
        // Maps slider position to big blind, so the default stakes become 0:10, 1:20, 2:50, 3:100.
        // A mode the info lacks gives an empty map instead of an exception, which the unplayable
        // case needs.
        var stakes = (info.TableSettings.SingleOrDefault(s => s.Mode == mode)?.Stakes.Keys ?? Enumerable.Empty<long>()).Select((bb, i) => (bb, i)).ToDictionary(p => p.i, p => p.bb);
        panel.metagame = () => null;
        panel.resources = () => _resources;
        // The map is fixed when the panel is built: an info passed later with other stakes doesn't
        // alter what this returns.
        panel.stakeMap = _ => stakes;
        panel.walletChips = () => _chips;
        panel.Bind();
        _host.Step();
        return panel;
    }

    /// <summary>
    /// Four stakes put the stops at 0, 1/3, 2/3 and 1. The value 0.4 is nearest to 1/3, which is
    /// index 1 and big blind 20, with buy-ins of 20 x 20 = 400 and 100 x 20 = 2000. What is stored
    /// is the 0.4 itself, not the stop.
    /// </summary>
    [Fact]
    public void A_slider_value_snaps_to_the_nearest_stake_and_the_raw_value_is_stored()
    {
        var panel = Panel(Info());
        panel.OnGlobalInfoFetched(Info());
        panel.chipCurrentValueSlider!.Value = 0.4f;

        Assert.Equal(1f / 3, panel.chipCurrentValueSlider.Value, 4);
        Assert.Equal(20, panel.BigBlind);
        Assert.Equal("10/20", panel.stakesText!.Text);
        Assert.Equal("400/2000", panel.minMaxBuyInText!.Text);
        Assert.Equal(0.4f, _resources.GetTableSettingsSaveData(Api.TableMode.Classic).stakeSliderUIValue);
    }

    [Fact]
    public void The_stored_choice_comes_back_at_the_first_global_info_only()
    {
        // The options are changed before the panel exists, because the first info is the moment
        // they are applied.
        var options = _resources.GetTableSettingsSaveData(Api.TableMode.Classic);
        options.stakeSliderUIValue = 0.7f;
        options.numberOfPlayers = 9;
        options.normalSpeed = false;
        options.autoRebuy = true;
        var panel = Panel(Info());

        panel.OnGlobalInfoFetched(Info());
        panel.OnGlobalInfoFetched(Info(Api.TableMode.Classic, 1, 2));

        // The stored 0.7 lies nearest to 2/3, so index 2 and big blind 50 are chosen, and the
        // second info leaves that choice alone.
        Assert.Equal(50, panel.BigBlind);
        Assert.Equal(2, panel._previousIndex);
        Assert.Equal(9, panel.NumberOfPlayers);
        // A closed players switch stands for 9 players, and a stored normalSpeed of false reads
        // back as FastGame.
        Assert.False(panel.numberOfPlayersToggle!.IsOpen);
        Assert.Equal("9", panel.numberOfPlayersToggle.toggleText!.Text);
        Assert.True(panel.FastGame);
        Assert.Equal("Fast", panel.gameSpeedToggle!.toggleText!.Text);
        Assert.True(panel.GetIsAutoRebuyForSelectedGameMode());
    }

    /// <summary>
    /// At big blind 100 the buy-in range is 2,000 to 10,000. Exactly 10,000 chips allow the
    /// maximum; one chip less turns the switch off, dims and disables it, and the buy-in falls to
    /// the minimum.
    /// </summary>
    [Theory]
    [InlineData(10_000, true, 10_000)]
    [InlineData(9_999, false, 2_000)]
    public void Buy_in_at_maximum_is_on_exactly_when_the_chips_pay_the_maximum(long chips, bool atMax, long buyIn)
    {
        _chips = chips;
        var panel = Panel(Info());
        panel.OnGlobalInfoFetched(Info());
        panel.UpdateBigBlind(100);

        Assert.Equal(atMax, panel.buyInAtMaxToggle!.IsOpen);
        var group = panel.buyInAtMaxToggle.GetComponent<CanvasGroup>()!;
        Assert.Equal(atMax, group.Interactable);
        Assert.Equal(atMax ? 1f : 0.5f, group.Alpha);
        Assert.Equal(buyIn, panel.GetBuyInForSelectedGameMode());
    }

    [Fact]
    public void An_affordable_stake_is_found_from_the_top_and_none_leaves_the_slider()
    {
        var panel = Panel(Info());
        panel.OnGlobalInfoFetched(Info());
        panel.UpdateBigBlind(100);

        // The minimum buy-ins are 200, 400, 1,000 and 2,000, so 1,500 chips miss the 100 stake and
        // land on 50.
        Assert.True(panel.FindSuitableTable(1_500));
        Assert.Equal(50, panel.BigBlind);
        Assert.False(panel.FindSuitableTable(0));
        Assert.Equal(50, panel.BigBlind);
        // 75 is not one of the stakes, so the selection stays at 50.
        panel.UpdateBigBlind(75);
        Assert.Equal(50, panel.BigBlind);
    }

    /// <summary>
    /// The limit is the minimum buy-in, 50 x 20 = 1,000, and it is inclusive. A stake of 75 is
    /// refused however many chips there are.
    /// </summary>
    [Theory]
    [InlineData(50, 1_000, true)]
    [InlineData(50, 999, false)]
    [InlineData(75, 1_000_000, false)]
    public void A_stake_is_playable_only_when_the_mode_has_it_and_the_chips_reach_it(long bigBlind, long chips, bool playable)
    {
        var panel = Panel(Info());
        panel.OnGlobalInfoFetched(Info());
        Assert.Equal(playable, panel.CanPlayTableWithStakes(bigBlind, chips));
    }

    [Fact]
    public void One_stake_is_selected_directly_and_none_leaves_the_panel_unplayable()
    {
        var one = Panel(Info(Api.TableMode.Classic, 40));
        one.OnGlobalInfoFetched(Info(Api.TableMode.Classic, 40));
        Assert.True(one.IsPlayable);
        Assert.Equal(40, one.BigBlind);
        Assert.Equal("20/40", one.stakesText!.Text);

        // The info holds Classic stakes only, so a Rapid panel gets an empty stake map.
        var none = Panel(Info(Api.TableMode.Classic, 40), Api.TableMode.Rapid);
        none.OnGlobalInfoFetched(Info(Api.TableMode.Classic, 40));
        Assert.False(none.IsPlayable);
    }

    [Fact]
    public void The_switches_store_their_choice_per_mode()
    {
        var panel = Panel(Info());
        panel.OnGlobalInfoFetched(Info());
        panel.gameSpeedToggle!.Open(true);
        // Closing the speed switch selects the fast game, stored as normalSpeed false.
        panel.gameSpeedToggle.Close(true);
        panel.numberOfPlayersToggle!.Close(true);
        panel.autoReBuyBtnToggle!.Open(true);

        var stored = PlainJsonOf(Api.TableMode.Classic);
        Assert.Contains("\"normalSpeed\":false", stored);
        Assert.Contains("\"numberOfPlayers\":9", stored);
        Assert.Contains("\"autoRebuy\":true", stored);
        Assert.True(panel.FastGame);
        // Only Classic was touched, so no key may appear for Rapid.
        Assert.False(_host.Preferences.HasKey(PokerResourceModule.TableSettingsKey(Api.TableMode.Rapid)));

        // A label that is neither speed leaves the current one in place.
        panel.GameSpeedToggle_OnToggleValueChanged("Turbo");
        Assert.True(panel.FastGame);
    }

    /// <summary>
    /// Spaces are removed so the checks don't depend on how the JSON is laid out; a missing key
    /// gives an empty string.
    /// </summary>
    private string PlainJsonOf(Api.TableMode mode) =>
        _host.Preferences.GetString(PokerResourceModule.TableSettingsKey(mode), string.Empty).Replace(" ", string.Empty);
}
