/*
 * Drives single steps of the lobby tour by hand on a headless host, without a full client or a
 * server. The constructor makes the host current, builds and binds the flow, and then subscribes
 * two recorders to the static header events. The tests call step methods directly and compare what
 * the recorders collected or what a step shows. xUnit makes a new instance for each case, so the
 * recorded lists start empty, and Dispose undoes the setup in reverse order.
 */
using Core;
using Engine;
using TexasHoldem.UI.Ftue;
using TexasHoldem.UI.Ftue.Flow;

namespace Client.Tests.Tutorial;

/// <summary>The lobby tour's own rules: the name step's length rule and the first chips shown in the header.</summary>
public sealed class LobbyTourTests : IDisposable
{
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });
    private readonly MainMenuFtueFlow _flow;
    private readonly List<string> _nicknames = new();
    private readonly List<string> _chips = new();

    public LobbyTourTests()
    {
        _host.MakeCurrent();
        var controller = FtueFlowScreen.Create().Screen.FlowController;
        _flow = FtueFlows.Flow<MainMenuFtueFlow>(controller, "MainMenuFtueFlow", MainMenuFtueFlow.BuildSteps);
        _flow.Bind();
        EventManager.OnUpdateHeaderNickname += OnNickname;
        EventManager.OnUpdateHeaderChips += OnChips;
    }

    public void Dispose()
    {
        // The events are static: a handler left on them would outlive this instance and go on
        // recording what later tests raise.
        EventManager.OnUpdateHeaderNickname -= OnNickname;
        EventManager.OnUpdateHeaderChips -= OnChips;
        _flow.Unbind();
        _host.Dispose();
    }

    private void OnNickname(string name) => _nicknames.Add(name);

    private void OnChips(string text) => _chips.Add(text);

    [Theory]
    [InlineData(" Bob ", false)]
    [InlineData("   ", false)]
    [InlineData("Anna ", true)]
    [InlineData("Zoë Q", true)]
    [InlineData("\u200B\u200B\u200B\u200B\u200B", false)]
    [InlineData("\u200BAb\u2060\u200B", false)]
    public void A_name_needs_four_characters_after_trimming_and_goes_out_as_typed(string typed, bool accepted)
    {
        var step = (MainMenuFlowStep0)_flow.Steps[0];
        step.nicknameInput.Text = typed;
        step.OnDoneClicked();

        // An accepted name arrives untrimmed: "Anna " has four characters once trimmed and is
        // recorded with its trailing space, while " Bob " trims to three and records nothing. The
        // zero-width cases hold five characters that string.Trim would keep, so a plain trim and
        // length check would wrongly let them through.
        Assert.Equal(accepted ? [typed] : Array.Empty<string>(), _nicknames);
    }

    [Fact]
    public void The_first_chips_step_shows_no_chips_in_the_header_until_collect()
    {
        var step = Assert.IsType<MainMenuFlowStep3>(_flow.Steps[1]);
        step.Element.SetActive(true);
        step.EnableStep();

        // Exactly one header update has come since the constructor subscribed, so a step that sent
        // its $10,000 before collect would add a second entry and fail here.
        Assert.Equal(["$0"], _chips);
        Assert.Equal("$10,000", step.collectAmountText.Text);
    }

    [Fact]
    public void The_daily_challenge_step_points_at_a_rapid_fold_challenge_before_a_hands_won_one()
    {
        var handsWon = new Column(["hands_won"]);
        var rapidFold = new Column(["rapid_fold", "hands_played"]);

        // The rapid fold column stands second in the list and still wins, so the statistic decides
        // and not the position.
        Assert.Same(rapidFold, MainMenuFlowStep5.PickColumn([handsWon, rapidFold]));
        Assert.Same(handsWon, MainMenuFlowStep5.PickColumn([handsWon]));
        Assert.Null(MainMenuFlowStep5.PickColumn([new Column(["chips_won"])]));
        // The table's side menu has columns without a Play button: nothing to point at there.
        Assert.Same(handsWon, MainMenuFlowStep5.PickColumn([new Column(["rapid_fold"], play: false), handsWon]));
    }

    private sealed class Column(string[] statIds, bool play = true) : IDailyChallengeColumn
    {
        public IReadOnlyCollection<string> StatIds => statIds;

        public Engine.UI.Button? PlayButton { get; } = play ? new Element("Play").AddComponent<Engine.UI.Button>() : null;

        /// <summary>
        /// Throws so that a PickColumn which came to depend on the title would fail the test
        /// instead of reading a made-up value.
        /// </summary>
        public RectTransform InProgressTitleText => throw new NotSupportedException();
    }
}
