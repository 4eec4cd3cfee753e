/*
 * Holds the data and the table operations behind the Rapid lessons. Bind parses three hands with
 * their pocket cards and a showdown from JSON assets, then sets up the game mode on the gameplay
 * screen. Lessons call ChangeTable and Deal to start a hand and then feed further moves straight
 * to the game mode. The hand objects are shared and changed as play goes on, so the lessons rely
 * on running in order. When the flow is disabled, the table screen is cleared and its button
 * listeners are returned.
 */
using System.Numerics;
using Core;
using Engine;
using Google.Protobuf;
using TexasHoldem.GameModes;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// Flow 2: three scripted Rapid hands at three tables, fed to <see cref="GameModeFtueRapid"/>: a fast fold, a
/// check then a fast fold against an all-in, and an all-in won at the showdown.
/// </summary>
public partial class RapidPokerFtueFlow : BaseFtueFlows
{
    /// <summary>
    /// Index i means the same table here, in PocketCardsAssets and in LocalStacks, so the three
    /// arrays must keep the same length and order.
    /// </summary>
    public static readonly string[] HandAssets =
        ["FtueMockData/ftue_rapid_poker_hand", "FtueMockData/ftue_rapid_poker_hand_second", "FtueMockData/ftue_rapid_poker_hand_third"];

    public static readonly string[] PocketCardsAssets =
        ["FtueMockData/ftue_rapid_poker_pocket_cards", "FtueMockData/ftue_rapid_poker_pocket_cards_second", "FtueMockData/ftue_rapid_poker_pocket_cards_third"];

    public const string ShowdownAsset = "FtueMockData/ftue_rapid_poker_showdown_third";

    /// <summary>The local stack at each of the three tables.</summary>
    public static readonly long[] LocalStacks = [5050, 5000, 4975];

    public const int TableChangeMs = 3000;

    public GameModeFtueRapid gameMode = null!;
    public JsonParser JsonParser = null!;
    public List<Api.Table> Tables = new();
    /// <summary>
    /// Filled with opponents only; Deal adds the local player to a hand when it is dealt.
    /// </summary>
    public List<Api.Hand> Hand = new();
    public List<Api.PocketCards> PocketCards = new();
    public Api.Action ShowdownAction = new();

    /// <summary>
    /// Read once, in Bind, so a replacement has to be set before that.
    /// </summary>
    public Func<GameScreen?> TableScreen { get; set; } = () => UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) as GameScreen;

    public GameScreen? Screen { get; private set; }

    /// <summary>The congratulations panel of the last step.</summary>
    public RectTransform CongratsPopup = null!;

    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        // The parser must exist before LoadMockData uses it. Fields in the assets that the message
        // types do not know are skipped instead of failing the parse.
        JsonParser = new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
        LoadMockData();
        gameMode = new GameModeFtueRapid();
        // Set before base.Bind, because the lessons read Screen in OnBound to choose their mask
        // targets.
        Screen = TableScreen();
        gameMode.GameScreen = Screen;
        gameMode.Initialize();
        base.Bind();
    }

    public override void EnableTargetFlow(FtueData? ftueData) => base.EnableTargetFlow(ftueData);

    /// <summary>
    /// Replaces all scripted data with fresh objects, which also undoes the stack changes and the
    /// seat insertions made by play.
    /// </summary>
    public void LoadMockData()
    {
        Hand = HandAssets.Select(Parse<Api.Hand>).ToList();
        PocketCards = PocketCardsAssets.Select(Parse<Api.PocketCards>).ToList();
        ShowdownAction = Parse<Api.Action>(ShowdownAsset);
        Tables = Enumerable.Range(0, Hand.Count).Select(i =>
        {
            // The table refers to the same Hand object as the list, so later changes to the hand
            // show here too, while Players keeps the opponents found at load.
            var table = new Api.Table { Hand = Hand[i] };
            table.Players.AddRange(GetOpponentsPlayers(i));
            return table;
        }).ToList();
    }

    /// <summary>
    /// Reads the hand as it is now: before Deal that gives the opponents, afterwards the local
    /// player would be in the list as well.
    /// </summary>
    public List<Api.Player> GetOpponentsPlayers(int index) => Hand[index].HandPlayers.Select(ClassicPokerFtueFlow.ToPlayer).ToList();

    public Api.Players GetSeatPlayers(int index) => new() { Players_ = { GetOpponentsPlayers(index) } };

    public static Api.HandPlayer ConvertToHandPlayer(Api.Player player) => ClassicPokerFtueFlow.ConvertToHandPlayer(player);

    /// <summary>Seats and deals hand <paramref name="index"/>: the local player joins first, the cards follow the hand.</summary>
    public void Deal(int index)
    {
        var me = ClassicPokerFtueFlow.LocalPlayer(LocalStacks[index]);
        gameMode.OnTableMessageReceived(Tables[index]).Forget();
        gameMode.OnSatMessageReceived(new Api.Players { Players_ = { me } });
        // Has to come before the insert below, or the local player would be seated a second time
        // among the opponents.
        gameMode.OnSatMessageReceived(GetSeatPlayers(index));
        // From here on a list index equals a table seat: 0 is the local player and the first
        // opponent moves from 0 to 1. Act depends on this. Dealing the same hand twice without
        // reloading would insert another local player and shift the seats again.
        Hand[index].HandPlayers.Insert(0, ConvertToHandPlayer(me));
        gameMode.OnHandMessageReceived(Hand[index]).Forget();
        gameMode.OnPocketCardsReceived(PocketCards[index]).Forget();
        gameMode.OnHandStrengthMessageReceived(PocketCards[index]);
    }

    /// <summary>The table change: the Rapid loader for 3 s, the table reset under it.</summary>
    public async Task ChangeTable(bool resetScreen, bool slideBarDown)
    {
        UIManager.Instance?.ShowRapidPokerTableLoader(null, string.Empty, string.Empty, Color.White);
        // The bar is lowered only as part of a reset; slideBarDown has no effect when resetScreen
        // is false. The first table needs no reset, the second resets without lowering the bar,
        // and the third does both.
        if (resetScreen && Screen is { } screen)
        {
            screen.PreMatchState();
            screen.PrepareEverythingForNewMatch();
            if (slideBarDown)
            {
                screen.ShowActionButtonsHolder(false);
            }
        }

        await FrameTask.Delay(TableChangeMs);
        UIManager.Instance?.HideRapidPokerTableLoader();
    }

    public static void BuildSteps(RapidPokerFtueFlow flow)
    {
        var panel = UiKit.Panel("CongratsPopup", flow.Element, new Vector2(760, 380));
        UiKit.Label("Title", panel.Element, "Congratulations!", UiTheme.TitleSize, UiTheme.Gold, size: new Vector2(700, 100), position: new Vector2(0, 90), bold: true);
        UiKit.Label("Body", panel.Element, "You are ready to play " + TexasHoldem.Data.Constants.GetColoredText("Rapid Poker") + "!", UiTheme.BodySize, UiTheme.Text,
            size: new Vector2(680, 120), position: new Vector2(0, -40));
        UiKit.Label("Tap", panel.Element, TexasHoldem.UI.Ftue.Flow.PokerGuideController.TXT_TAP, UiTheme.SmallSize, UiTheme.GoldLight,
            size: new Vector2(680, 50), position: new Vector2(0, -140));
        // Starts hidden at scale zero, ready for the last lesson to activate and scale up.
        panel.Rect.LocalScale = Vector3.Zero;
        panel.Element.SetActive(false);
        flow.CongratsPopup = panel.Rect;

        // Order matters, since lessons build on each other's table: RapidFlowStep3 deals hand 0
        // and 4 folds it, 5 deals hand 1 and 6 plays on, 7 deals hand 2 and 8 shows it down.
        FtueFlows.Step<RapidFlowStep0>(flow, "RapidFlowStep0");
        FtueFlows.Step<RapidFlowStep1>(flow, "RapidFlowStep1");
        FtueFlows.Step<RapidFlowStep2>(flow, "RapidFlowStep2");
        FtueFlows.Step<RapidFlowStep3>(flow, "RapidFlowStep3");
        FtueFlows.Step<RapidFlowStep4>(flow, "RapidFlowStep4");
        FtueFlows.Step<RapidFlowStep5>(flow, "RapidFlowStep5");
        FtueFlows.Step<RapidFlowStep6>(flow, "RapidFlowStep6");
        FtueFlows.Step<RapidFlowStep7>(flow, "RapidFlowStep7");
        FtueFlows.Step<RapidFlowStep8>(flow, "RapidFlowStep8").CongratsPopup = panel.Rect;
    }

    protected override void OnFlowEnabled()
    {
        EventManager.OnTableSelected(Api.TableMode.Rapid);
        GameCoordinator.Instance?.analyticsModule?.LogRapidTutorialBegin();
    }

    protected override void OnFlowDisabled()
    {
        if (Screen is not { } screen)
        {
            return;
        }

        screen.PrepareEverythingForNewMatch();
        screen.tableBackgroundImage?.Element.SetActive(false);
        // Hook and Unhook emptied the listeners of the buttons they took, so without these calls
        // the next real game would lack the screen's own handlers.
        screen.ReturnFoldButtonListener();
        screen.ReturnCheckButtonListener();
        screen.ReturnAllinButtonListener();
    }

    private T Parse<T>(string asset)
        where T : IMessage, new()
    {
        // A missing asset stops Bind with the asset's name in the message.
        var text = Host.Assets.Load<TextAsset>(asset) ?? throw new InvalidOperationException("Missing tutorial asset " + asset);
        // The empty instance only supplies the descriptor that tells the parser which message type
        // to build.
        return (T)JsonParser.Parse(text.Text, new T().Descriptor);
    }
}
