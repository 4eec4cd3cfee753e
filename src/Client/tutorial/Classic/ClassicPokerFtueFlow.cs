/*
 * Runs a scripted poker hand on the table screen. BuildSteps makes the chart, its highlighters and
 * the ordered steps; Bind parses the mock assets, creates the game mode and binds the steps. The
 * steps share Hand, PocketCards and gameMode and change them as they go, so later steps rely on
 * earlier ones having run. SeatAndDeal, called by the deal step, sets up the table. When the
 * flow's object is disabled, the screen is cleared and its button listeners are returned.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;
using Google.Protobuf;
using TexasHoldem.GameModes;
using TexasHoldem.Managers;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// Flow 1: one scripted Classic hand on the real table screen, fed to <see cref="GameModeFtueClassic"/> from the
/// mock assets and from actions built by the steps; no match and no server traffic.
/// </summary>
public partial class ClassicPokerFtueFlow : BaseFtueFlows
{
    public const string HandAsset = "FtueMockData/ftue_classic_poker_hand";
    public const string PocketCardsAsset = "FtueMockData/ftue_classic_poker_pocket_cards";
    public const string ShowdownAsset = "FtueMockData/ftue_classic_poker_showdown";
    public const string LocalUserId = "123123";
    public const string LocalName = "Player";
    public const long LocalStack = 5000;

    /// <summary>The shown scale of the hand-ranking chart.</summary>
    public static readonly Vector3 ChartScale = new(0.65f, 0.65f, 0);

    private static readonly Vector2 ChartSize = new(1200, 1180);

    /// <summary>
    /// Null until Bind has run.
    /// </summary>
    public GameModeFtueClassic gameMode = null!;
    public JsonParser JsonParser = null!;
    public Api.Table Table = new();
    public Api.Hand Hand = new();
    /// <summary>
    /// Steps overwrite its Strength as cards come, first 60 and then 85; LoadMockData brings back
    /// the asset's value.
    /// </summary>
    public Api.PocketCards PocketCards = new();
    public Api.Action ShowdownAction = new();

    /// <summary>The table screen the flow plays on; the registered one by default.</summary>
    public Func<GameScreen?> TableScreen { get; set; } = () => UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) as GameScreen;

    /// <summary>The table screen taken when the flow was bound.</summary>
    public GameScreen? Screen { get; private set; }

    /// <summary>The hand-ranking chart that the chart steps grow and shrink.</summary>
    public RectTransform HandRankHolder = null!;

    /// <summary>The chart's row highlighters, switched off whenever the chart shrinks away.</summary>
    public List<Element> Highlighters = new();

    public override void Bind()
    {
        // A second Bind would replace the game mode and reload the hand in mid-lesson, so it does
        // nothing until Unbind clears the flag.
        if (IsBinded)
        {
            return;
        }

        // Asset fields that the message types do not know are skipped instead of throwing. The
        // parser must exist before LoadMockData, which uses it.
        JsonParser = new JsonParser(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
        LoadMockData();
        gameMode = new GameModeFtueClassic();
        Screen = TableScreen();
        // Assigned before Initialize, and both come before base.Bind, which binds the steps. The
        // screen may be null when no table screen is registered.
        gameMode.GameScreen = Screen;
        gameMode.Initialize();
        base.Bind();
    }

    public void LoadMockData()
    {
        Hand = Parse<Api.Hand>(HandAsset);
        PocketCards = Parse<Api.PocketCards>(PocketCardsAsset);
        ShowdownAction = Parse<Api.Action>(ShowdownAsset);
        // Table holds the same Hand object, not a copy, so a later change to Hand shows in both.
        Table = new Api.Table { Hand = Hand };
        Table.Players.AddRange(GetOpponentsPlayers());
    }

    /// <summary>
    /// Built anew from the hand's list at each call, so it gives only the asset's players until
    /// SeatAndDeal adds the local one.
    /// </summary>
    public List<Api.Player> GetOpponentsPlayers() => Hand.HandPlayers.Select(ToPlayer).ToList();

    /// <summary>The local player's seat record, built in code: seat 0, "123123", "Player", the profile's looks.</summary>
    public static Api.Player LocalPlayer(long stack)
    {
        // Without a coordinator or profile the looks fall back to empty strings, because protobuf
        // string setters throw on null.
        var profile = GameCoordinator.Instance?.metagameModule?.playerProfile;
        return new Api.Player
        {
            Position = 0,
            UserId = LocalUserId,
            Username = LocalName,
            DisplayName = LocalName,
            TableStack = stack,
            AvatarUrl = profile?.AvatarUrl ?? string.Empty,
            AvatarCode = profile?.AvatarCode ?? string.Empty,
        };
    }

    /// <summary>
    /// Copies the same seven fields as ToPlayer, in the other direction.
    /// </summary>
    public static Api.HandPlayer ConvertToHandPlayer(Api.Player player) => new()
    {
        Position = player.Position,
        UserId = player.UserId,
        Username = player.Username,
        DisplayName = player.DisplayName,
        AvatarUrl = player.AvatarUrl,
        AvatarCode = player.AvatarCode,
        TableStack = player.TableStack,
    };

    public static Api.Player ToPlayer(Api.HandPlayer h) => new()
    {
        Position = h.Position,
        AvatarUrl = h.AvatarUrl,
        AvatarCode = h.AvatarCode,
        DisplayName = h.DisplayName,
        TableStack = h.TableStack,
        UserId = h.UserId,
        Username = h.Username,
    };

    /// <summary>Seats the players and deals the hand: pocket cards before the hand, then the local player joins the list.</summary>
    public void SeatAndDeal()
    {
        // Both positions match the Position 0 of LocalPlayer and are set before any message goes
        // out.
        if (GameManager.Instance is { } gm)
        {
            gm.myTablePosition = 0;
            gm.myUITablePosition = 0;
        }

        var me = LocalPlayer(LocalStack);
        // Started without being awaited, so its work may still be under way when the next messages
        // are sent.
        gameMode.OnTableMessageReceived(Table).Forget();
        gameMode.OnSatMessageReceived(new Api.Players { Players_ = { me } });
        gameMode.OnSatMessageReceived(new Api.Players { Players_ = { GetOpponentsPlayers() } });
        gameMode.OnPocketCardsReceived(PocketCards).Forget();
        gameMode.OnHandMessageReceived(Hand).Forget();
        // Must come after GetOpponentsPlayers has been read above; inserted earlier, the local
        // player would be sent among the opponents too.
        Hand.HandPlayers.Insert(0, ConvertToHandPlayer(me));
    }

    protected override void OnFlowEnabled()
    {
        EventManager.OnTableSelected(Api.TableMode.Classic);
        GameCoordinator.Instance?.analyticsModule?.LogPokerTutorialBegin();
    }

    protected override void OnFlowDisabled()
    {
        // Null before Bind or when no screen was found; there is then nothing to restore.
        if (Screen is not { } screen)
        {
            return;
        }

        screen.PrepareEverythingForNewMatch();
        screen.tableBackgroundImage?.Element.SetActive(false);
        // The player may leave in any step, so all three buttons get their listeners back,
        // whichever lesson had taken one over.
        screen.ReturnCallButtonListener();
        screen.ReturnCheckButtonListener();
        screen.ReturnRaiseButtonListener();
    }

    private T Parse<T>(string asset)
        where T : IMessage, new()
    {
        // A missing asset throws out of Bind before IsBinded is set, so the flow stays unbound.
        var text = Host.Assets.Load<TextAsset>(asset) ?? throw new InvalidOperationException("Missing tutorial asset " + asset);
        // The empty instance only supplies the descriptor that tells the parser which message type
        // to build.
        return (T)JsonParser.Parse(text.Text, new T().Descriptor);
    }

    /// <summary>The lessons in their order, with the chart and its two highlighters.</summary>
    public static void BuildSteps(ClassicPokerFtueFlow flow)
    {
        var chart = HandRankChart.Create(flow.Element, "HandRankHolder", ChartSize);
        // Starts at zero scale and inactive, so that the first chart step grows it from nothing.
        chart.Rect.LocalScale = Vector3.Zero;
        chart.SetActive(false);
        flow.HandRankHolder = chart.Rect;
        // Rows count from 0 with the best hand first: row 6 is looked up as "Rank7", three of a
        // kind, and row 2 as "Rank3", four of a kind.
        var threeOfAKind = Highlighter(chart, 6);
        var fourOfAKind = Highlighter(chart, 2);
        flow.Highlighters.AddRange([threeOfAKind, fourOfAKind]);

        // The order of these calls is the order of the lessons. Steps are enabled by index, so one
        // inserted in the middle shifts the index of those after it.
        FtueFlows.Step<ClassicFlowStep1>(flow, "ClassicFlowStep1");
        FtueFlows.Step<ClassicFlowStep2>(flow, "ClassicFlowStep2");
        FtueFlows.Step<ClassicFlowStep3>(flow, "ClassicFlowStep3");
        FtueFlows.Step<ClassicFlowStep4>(flow, "ClassicFlowStep4");
        FtueFlows.Step<ClassicFlowStep5>(flow, "ClassicFlowStep5");
        FtueFlows.Step<ClassicFlowStep6>(flow, "ClassicFlowStep6");
        var call = FtueFlows.Step<ClassicFlowStep7>(flow, "ClassicFlowStep7");
        call.instructorFramePosition = new Vector2(0, 120);
        FtueFlows.Step<ClassicFlowStep8>(flow, "ClassicFlowStep8");
        FtueFlows.Step<ClassicFlowStep9>(flow, "ClassicFlowStep9");
        FtueFlows.Step<ClassicFlowStep10>(flow, "ClassicFlowStep10");
        FtueFlows.Step<ClassicFlowStep11>(flow, "ClassicFlowStep11");
        FtueFlows.Step<ClassicFlowStep11a>(flow, "ClassicFlowStep11a").highlighter = threeOfAKind;
        FtueFlows.Step<ClassicFlowStep11b>(flow, "ClassicFlowStep11b");
        FtueFlows.Step<ClassicFlowStep12>(flow, "ClassicFlowStep12");
        FtueFlows.Step<ClassicFlowStep12a>(flow, "ClassicFlowStep12a").highlighter = fourOfAKind;
        FtueFlows.Step<ClassicFlowStep13>(flow, "ClassicFlowStep13");
        FtueFlows.Step<ClassicFlowStep14>(flow, "ClassicFlowStep14");
        FtueFlows.Step<ClassicFlowStep14a>(flow, "ClassicFlowStep14a");
        FtueFlows.Step<ClassicFlowStep15>(flow, "ClassicFlowStep15");
        FtueFlows.Step<ClassicFlowStep16>(flow, "ClassicFlowStep16");
    }

    private static Element Highlighter(Element chart, int row)
    {
        // When the row is not found, the frame goes over the whole chart instead of failing.
        var target = chart.Find("Rank" + (row + 1)) ?? chart;
        var frame = UiKit.Stretch("Highlighter", target);
        frame.Rect.SizeDelta = new Vector2(16, 16);
        UiKit.Image(frame, UiArt.ButtonGold, UiTheme.GoldLight with { A = 0.45f }, sliced: true);
        // Hidden until a chart step switches it on.
        frame.SetActive(false);
        return frame;
    }
}
