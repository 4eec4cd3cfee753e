/*
 * Turns a slider position into a stake and keeps the mode's stored options in step with the
 * widgets. Bind subscribes to the widgets and the metagame module; the first global info then runs
 * PopulateScreen, which picks the mode's settings, restores the switches and hands the stored
 * position to SetValueFromSlider. Stake changes from the slider, UpdateBigBlind and
 * FindSuitableTable go through that method too. It resolves a stake in two steps: stakeMap gives
 * the big blind for an index, and ActiveTableSettings.Stakes gives the buy-in for that big blind.
 * The switch handlers write into the record from Options and then call Save.
 */
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using Orbis.Poker;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The options panel of a lobby tile: a stake slider that snaps to the server's stakes for the mode, the blinds and
/// buy-in range of the chosen stake, and four switches (buy-in at maximum, auto-rebuy, speed, table size). Every
/// change is stored at once per mode; the stored choice comes back at the first global info.
/// </summary>
public partial class TableOptionsUI : Component, IInitializable, IBindable
{
    /// <summary>
    /// X of the closed panel, used both for its starting place and as the target of
    /// CloseTableOptions; the open panel is at 0.
    /// </summary>
    public const float HiddenX = -1500f;

    /// <summary>
    /// Selects the settings entry, the stake map and the stored record, so it has to be set before
    /// the first global info arrives.
    /// </summary>
    public Api.TableMode tableMode { get; set; }

    public ToggleCheckBox? buyInAtMaxToggle;
    public ToggleCheckBox? autoReBuyBtnToggle;

    /// <summary>On text "Normal", off text "Fast".</summary>
    public ToggleText? gameSpeedToggle;

    /// <summary>On text "5", off text "9".</summary>
    public ToggleText? numberOfPlayersToggle;

    public Slider? chipCurrentValueSlider;
    public Button? InfoBtn;
    public Label? stakesText;
    public Label? minMaxBuyInText;
    public RectTransform? mainHolder;
    public RectTransform? glowEffect;
    public RectTransform? sliderHolder;

    /// <summary>
    /// Index of the last selected stake, kept to play the sound only on a change. It starts at 0,
    /// so a first selection of index 0 is silent.
    /// </summary>
    public int _previousIndex;
    /// <summary>
    /// Set by the first global info, after which later ones are ignored. It does not prove that a
    /// stake was found, which is why IsPlayable also checks SliderBuyIn.
    /// </summary>
    public bool _isPopulated;

    public bool FastGame;
    public int NumberOfPlayers;
    public long BigBlind;
    /// <summary>
    /// Null until a global info holds exactly one entry for the mode; until then StakeCount is 0
    /// and no stake can be selected.
    /// </summary>
    public Metagame.TableSettings? ActiveTableSettings;
    /// <summary>
    /// Buy-in range of the last stake that resolved; a failed lookup leaves it as it was.
    /// </summary>
    public Api.BuyIn? SliderBuyIn;

    /// <summary>Where the stakes, the wallet and the stored options come from (the coordinator's modules by default).</summary>
    public Func<MetagameModule?> metagame = () => GameCoordinator.Instance?.metagameModule;
    /// <summary>
    /// Called on each use rather than cached, so a module that appears later is picked up.
    /// </summary>
    public Func<PokerResourceModule?> resources = () => GameCoordinator.Instance?.resourceModule;

    /// <summary>The index-to-big-blind map of a mode and the wallet's chips (the metagame module's by default).</summary>
    public Func<Api.TableMode, IReadOnlyDictionary<int, long>?> stakeMap = mode => GameCoordinator.Instance?.metagameModule?.GetActiveGameModeStakes(mode);
    public Func<long> walletChips = () => GameCoordinator.Instance?.metagameModule?.playerWallet?.Chips ?? 0;

    /// <summary>
    /// The module Bind subscribed to. Unbind needs this same instance, because metagame() may
    /// return another one by then.
    /// </summary>
    private MetagameModule? _boundMetagame;

    public bool IsBinded { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>A stake is selected, so the play road can use the panel.</summary>
    public bool IsPlayable => _isPopulated && SliderBuyIn != null;

    private int StakeCount => ActiveTableSettings?.Stakes.Count ?? 0;

    public void Initialize()
    {
        IsInitialized = true;
    }

    /// <summary>
    /// Subscribes once: without the guard a second call would add the handlers again, and each
    /// change would be handled and saved twice.
    /// </summary>
    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        if (buyInAtMaxToggle != null)
        {
            buyInAtMaxToggle.OnToggleValueChanged += BuyInAtMaxToggle_OnToggleCheckValueChanged;
        }

        if (autoReBuyBtnToggle != null)
        {
            autoReBuyBtnToggle.OnToggleValueChanged += AutoReBuyBtnToggle_OnToggleCheckValueChanged;
        }

        if (gameSpeedToggle != null)
        {
            gameSpeedToggle.OnToggleValueChanged += GameSpeedToggle_OnToggleValueChanged;
        }

        if (numberOfPlayersToggle != null)
        {
            numberOfPlayersToggle.OnToggleValueChanged += NumberOfPlayersToggle_OnToggleValueChanged;
        }

        chipCurrentValueSlider?.OnValueChanged.AddListener(SetValueFromSlider);
        InfoBtn?.OnClick.AddListener(OnInfoBtnClilck);
        // With no module at this moment the widgets are still bound, but global info reaches the
        // panel only after an Unbind and a new Bind.
        _boundMetagame = metagame();
        if (_boundMetagame != null)
        {
            _boundMetagame.OnGlobalInfoFetched += OnGlobalInfoFetched;
        }

        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        if (buyInAtMaxToggle != null)
        {
            buyInAtMaxToggle.OnToggleValueChanged -= BuyInAtMaxToggle_OnToggleCheckValueChanged;
        }

        if (autoReBuyBtnToggle != null)
        {
            autoReBuyBtnToggle.OnToggleValueChanged -= AutoReBuyBtnToggle_OnToggleCheckValueChanged;
        }

        if (gameSpeedToggle != null)
        {
            gameSpeedToggle.OnToggleValueChanged -= GameSpeedToggle_OnToggleValueChanged;
        }

        if (numberOfPlayersToggle != null)
        {
            numberOfPlayersToggle.OnToggleValueChanged -= NumberOfPlayersToggle_OnToggleValueChanged;
        }

        // This clears the whole listener list of the slider and the info button, including
        // listeners that other code added.
        chipCurrentValueSlider?.OnValueChanged.RemoveAllListeners();
        InfoBtn?.OnClick.RemoveAllListeners();
        if (_boundMetagame != null)
        {
            _boundMetagame.OnGlobalInfoFetched -= OnGlobalInfoFetched;
            _boundMetagame = null;
        }

        IsBinded = false;
    }

    protected override void OnDestroy() => Unbind();

    protected override void Update()
    {
        if (glowEffect != null && sliderHolder != null)
        {
            // The slider places the handle through its anchors, so they are copied each frame
            // along with the position to keep the glow behind it.
            glowEffect.AnchorMin = sliderHolder.AnchorMin;
            glowEffect.AnchorMax = sliderHolder.AnchorMax;
            glowEffect.AnchoredPosition = sliderHolder.AnchoredPosition;
        }
    }

    public void OnGlobalInfoFetched(Metagame.GlobalInfo globalInfo)
    {
        if (_isPopulated)
        {
            return;
        }

        _isPopulated = true;
        PopulateScreen(globalInfo);
    }

    /// <summary>Fills the panel from the global info and the mode's stored options.</summary>
    public void PopulateScreen(Metagame.GlobalInfo globalInfo)
    {
        var entries = globalInfo.TableSettings.Where(s => s.Mode == tableMode).ToList();
        // No entry leaves nothing to show and several leave the choice open, so both cases stop
        // here, before ActiveTableSettings is set.
        if (entries.Count != 1)
        {
            PlatformLog.Warning("Table options of " + tableMode + ": " + entries.Count + " settings entries, the panel stays empty.");
            return;
        }

        ActiveTableSettings = entries[0];
        var options = Options();
        // Set without sound; each switch runs its handler, which stores the record again.
        var buyInAtMax = options.buyInAtMax;
        var autoRebuy = options.autoRebuy;
        var normalSpeed = options.normalSpeed;
        // A stored count other than 5 counts as the 9-seat choice: a stored 0 turns the switch
        // off, and its handler then stores 9.
        var fivePlayers = options.numberOfPlayers == 5;
        Switch(buyInAtMaxToggle, buyInAtMax, BuyInAtMaxToggle_OnToggleCheckValueChanged);
        Switch(autoReBuyBtnToggle, autoRebuy, AutoReBuyBtnToggle_OnToggleCheckValueChanged);
        SwitchText(gameSpeedToggle, normalSpeed, GameSpeedToggle_OnToggleValueChanged, "Normal", "Fast");
        SwitchText(numberOfPlayersToggle, fivePlayers, NumberOfPlayersToggle_OnToggleValueChanged, "5", "9");

        var value = options.stakeSliderUIValue;
        if (chipCurrentValueSlider != null)
        {
            chipCurrentValueSlider.Value = value;
            // Reads the position back because the slider may hold another value than the stored
            // one, for instance after its listener has snapped the handle.
            value = chipCurrentValueSlider.Value;
        }

        // Called directly so that the stake is selected even when there is no slider or its
        // listener is not bound yet.
        SetValueFromSlider(value);
    }

    /// <summary>Selects the stake the slider value snaps to and shows its blinds and buy-in range.</summary>
    public void SetValueFromSlider(float value)
    {
        var n = StakeCount;
        if (n == 0 || ActiveTableSettings == null)
        {
            return;
        }

        var min = chipCurrentValueSlider?.MinValue ?? 0f;
        var max = chipCurrentValueSlider?.MaxValue ?? 1f;
        int i;
        // One stake leaves no interval to divide, and n - 1 would be zero below, so index 0 is
        // taken and the handle rests at the minimum.
        if (n == 1)
        {
            i = 0;
            chipCurrentValueSlider?.SetValueWithoutNotify(min);
        }
        else
        {
            // Stakes are spread evenly over the range. With five stakes on 0 to 1 the step is
            // 0.25: a value of 0.6 gives 2.4, rounds to k = 2, puts the handle at 0.5 and selects
            // index 2. A value exactly between two steps goes to the even one, so 0.375 also gives
            // 2.
            var step = (max - min) / (n - 1);
            var k = Math.Round(value / step, MidpointRounding.ToEven);
            var handle = (float)(min + k * step);
            // Moving the handle without notifying keeps the slider's listener from calling this
            // method again.
            chipCurrentValueSlider?.SetValueWithoutNotify(handle);
            var normalized = max > min ? (Math.Clamp(handle, min, max) - min) / (max - min) : 0f;
            i = (int)Math.Round(normalized * (n - 1));
        }

        var stakes = stakeMap(tableMode);
        // The index must have a big blind and the big blind a buy-in. If either is missing, the
        // earlier selection, texts and stored record stay unchanged.
        if (stakes == null || !stakes.TryGetValue(i, out var bb) || !ActiveTableSettings.Stakes.TryGetValue(bb, out var buyIn))
        {
            PlatformLog.Warning("Table options of " + tableMode + ": no stake at index " + i + ".");
            return;
        }

        SliderBuyIn = buyIn;
        // Dragging within the reach of one stake gives the same index again and makes no sound.
        if (i != _previousIndex)
        {
            _previousIndex = i;
            EventManager.OnPlayToggleButtonOpenSoundFX();
        }

        if (stakesText != null)
        {
            stakesText.Text = StakesLabel(bb);
        }

        if (minMaxBuyInText != null)
        {
            minMaxBuyInText.Text = Invariant(buyIn.Min) + "/" + Invariant(buyIn.Max);
        }

        BigBlind = bb;
        var options = Options();
        // The value is stored as received, not as snapped; restoring it snaps to the same index as
        // long as the number of stakes is the same.
        options.stakeSliderUIValue = value;

        // The wallet decides the switch at each stake selection. With a maximum of 5000, chips of
        // 5000 turn it on and leave it usable; chips of 4999 turn it off, block it and dim it to
        // half.
        var canPayMax = walletChips() >= buyIn.Max;
        Switch(buyInAtMaxToggle, canPayMax, BuyInAtMaxToggle_OnToggleCheckValueChanged);
        BlockInput(!canPayMax, canPayMax ? 1f : 0.5f);
        Save();
    }

    /// <summary>Moves the slider to the stake with this big blind; nothing when the mode has no such stake.</summary>
    public void UpdateBigBlind(long value)
    {
        var n = StakeCount;
        var stakes = stakeMap(tableMode);
        if (stakes == null)
        {
            return;
        }

        for (var i = 0; i < n; i++)
        {
            if (stakes.TryGetValue(i, out var bb) && bb == value)
            {
                // Inverse of the snapping: index 3 of five stakes becomes 0.75, which
                // SetValueFromSlider turns back into 3. A single stake would divide by zero, so it
                // uses 0.
                SetValueFromSlider(n == 1 ? 0f : (float)i / (n - 1));
                return;
            }
        }
    }

    /// <summary>Selects the highest stake whose minimum buy-in the chips reach; false when there is none.</summary>
    public bool FindSuitableTable(long chip)
    {
        var settings = ActiveTableSettings;
        var stakes = stakeMap(tableMode);
        if (settings == null || stakes == null)
        {
            return false;
        }

        // Walks down from the top index and stops at the first affordable stake, so the result is
        // the highest only if minimums rise with the index. With minimums of 100, 200 and 500,
        // chips of 300 select index 1.
        for (var i = StakeCount - 1; i >= 0; i--)
        {
            if (stakes.TryGetValue(i, out var bb) && settings.Stakes.TryGetValue(bb, out var buyIn) && buyIn.Min <= chip)
            {
                UpdateBigBlind(bb);
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the chips reach the minimum buy-in of this big blind; false for a big blind the mode lacks.</summary>
    public bool CanPlayTableWithStakes(long stakes, long chips) =>
        ActiveTableSettings != null && ActiveTableSettings.Stakes.TryGetValue(stakes, out var buyIn) && buyIn != null && chips >= buyIn.Min;

    public bool GetIsAutoRebuyForSelectedGameMode() => Options().autoRebuy;

    /// <summary>
    /// Gives 0 until a stake is selected, then the end of its range that the stored buy-in switch
    /// names.
    /// </summary>
    public long GetBuyInForSelectedGameMode() =>
        SliderBuyIn == null ? 0 : Options().buyInAtMax ? SliderBuyIn.Max : SliderBuyIn.Min;

    /// <summary>The stakes label of the selected stake ("25/50").</summary>
    public string StakesLabel() => StakesLabel(BigBlind);

    public void OpenTableOptions(float speed, Action? onStart, Action? onComplete) => Slide(0f, speed, onStart, onComplete);

    public void CloseTableOptions(float speed, Action? onStart, Action? onComplete) => Slide(HiddenX, speed, onStart, onComplete);

    public void OnInfoBtnClilck()
    {
    }

    /// <summary>
    /// FastGame and the stored normalSpeed are opposites and change together. Any other text
    /// changes neither, though the record is still saved.
    /// </summary>
    public void GameSpeedToggle_OnToggleValueChanged(string? text)
    {
        var options = Options();
        if (text == "Fast")
        {
            FastGame = true;
            options.normalSpeed = false;
        }
        else if (text == "Normal")
        {
            FastGame = false;
            options.normalSpeed = true;
        }

        Save();
    }

    /// <summary>
    /// The switch's text is the number itself, so "9" gives 9; text that does not parse leaves the
    /// field and the record as they were.
    /// </summary>
    public void NumberOfPlayersToggle_OnToggleValueChanged(string? text)
    {
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var players))
        {
            NumberOfPlayers = players;
            Options().numberOfPlayers = players;
        }

        Save();
    }

    public void AutoReBuyBtnToggle_OnToggleCheckValueChanged(bool isOn)
    {
        Options().autoRebuy = isOn;
        Save();
    }

    /// <summary>
    /// Also reached from SetValueFromSlider, so the stored flag changes with the wallet check and
    /// not only with a press.
    /// </summary>
    public void BuyInAtMaxToggle_OnToggleCheckValueChanged(bool isOn)
    {
        Options().buyInAtMax = isOn;
        Save();
    }

    // Without a widget the handler still runs, so the fields and the stored record follow the stored choice.
    private static void Switch(ToggleCheckBox? toggle, bool isOn, Action<bool> handler)
    {
        if (toggle != null)
        {
            toggle.SetState(isOn);
        }
        else
        {
            handler(isOn);
        }
    }

    /// <summary>
    /// Without a widget the handler is given the text the widget would show for this state.
    /// </summary>
    private static void SwitchText(ToggleText? toggle, bool isOn, Action<string> handler, string textOn, string textOff)
    {
        if (toggle != null)
        {
            toggle.SetState(isOn);
        }
        else
        {
            handler(isOn ? textOn : textOff);
        }
    }

    private void BlockInput(bool block, float alpha) => buyInAtMaxToggle?.BlockInput(block, alpha);

    /// <summary>
    /// Callers change the returned object in place. When the module is missing or has no record,
    /// one in-memory record is created and reused, so changes last from one call to the next but
    /// are not saved.
    /// </summary>
    private TableSettingsSaveData Options() =>
        resources()?.GetTableSettingsSaveData(tableMode) ?? (_fallbackOptions ??= new TableSettingsSaveData());

    private TableSettingsSaveData? _fallbackOptions;

    /// <summary>
    /// Passes only the mode, so a change is stored only if it was made on the record that the
    /// module itself returned. Without a module nothing happens.
    /// </summary>
    private void Save() => resources()?.SaveTableSettingsSaveData(tableMode);

    /// <summary>
    /// The small blind is half the big blind in whole numbers: 50 gives "25/50", and an odd 5 gives
    /// "2/5".
    /// </summary>
    private static string StakesLabel(long bb) => Invariant(bb / 2) + "/" + Invariant(bb);

    private static string Invariant(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Slide(float x, float speed, Action? onStart, Action? onComplete)
    {
        var holder = mainHolder;
        // With nothing to move, both callbacks still run at once and in order, so a caller waiting
        // for the end is not left hanging.
        if (holder == null)
        {
            onStart?.Invoke();
            onComplete?.Invoke();
            return;
        }

        // Stops a slide still running on the holder, so that opening during a close does not leave
        // two tweens driving X. It finds them through the SetTarget call below.
        Tween.KillAll(holder);
        var tween = Tween.To(() => holder.AnchoredPosition.X, v => holder.AnchoredPosition = holder.AnchoredPosition with { X = v }, x, speed)
            .SetEase(Ease.InOutQuint)
            .SetTarget(holder);
        if (onStart != null)
        {
            tween.OnStart(onStart);
        }

        if (onComplete != null)
        {
            tween.OnComplete(onComplete);
        }
    }
}
