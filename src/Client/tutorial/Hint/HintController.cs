using Core;
using Engine;
using TexasHoldem.Utils;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Ftue.Flow;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// Turns hint requests into one bubble on screen: one box at a time, a shared quiet time after each box (a table
/// hint's holds back lobby hints too), and once per installation the question whether hints should be switched off.
/// Bound while the settings' hints switch is on.
/// </summary>
public partial class HintController : Component, IBindable
{
    public const string FirstHintShownKey = "Hints-FirstHintShown";
    public const int QuestionDelayMs = 1000;
    public const string TXT_DISABLE_QUESTION = "Do you want to disable hints?";
    public const string TXT_YES = "Yes";
    public const string TXT_NO = "No";

    public RectTransform MainCanvas = null!;
    public RectTransform AdditionalCanvas = null!;
    public HintBox HintTemplate = null!;

    public LobbyHints Lobby = new();
    public InGameHints InGame = new();

    private HintBox? _hint;
    private bool cooldownActive;
    private bool isFirstHintShown;
    private bool waitForLobby;

    public bool IsBinded { get; private set; }

    /// <summary>Whether the tutorial runs; its tables deal strong scripted cards, and a bubble under its dimming would count as seen.</summary>
    public Func<bool> TutorialRunning { get; set; } = () => FtueManager.Instance?.IsFtueInProgress == true;

    /// <summary>The box on screen, if any.</summary>
    public HintBox? CurrentHint => _hint;

    public bool CooldownActive => cooldownActive;

    public bool WaitForLobby => waitForLobby;

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        try
        {
            EventManager.ShowHintBox += OnShowHintBox;
            EventManager.HideHintBox += OnHideHintBox;
            EventManager.OnLobbyLoaded += OnLobbyLoaded;
            Lobby.Bind();
            InGame.Bind();
            isFirstHintShown = Host.Preferences.GetInt(FirstHintShownKey) != 0;
            IsBinded = true;
        }
        catch (Exception e)
        {
            Debugger.LogError("Error while binding hints " + e.Message, DebugType.FTUE, true);
            throw;
        }
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.ShowHintBox -= OnShowHintBox;
        EventManager.HideHintBox -= OnHideHintBox;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        Lobby.Unbind();
        InGame.Unbind();
        IsBinded = false;
    }

    private void OnShowHintBox(HintSettings settings) => ShowHint(settings).Forget();

    private async Task ShowHint(HintSettings settings)
    {
        if (TutorialRunning())
        {
            Debugger.LogWarning("Hint received while the tutorial runs. New one discarded", DebugType.FTUE);
            settings.OnCompleted?.Invoke(false);
            return;
        }

        if (_hint != null)
        {
            Debugger.LogWarning("Another hint is already active. New one discarded", DebugType.FTUE);
            settings.OnCompleted?.Invoke(false);
            return;
        }

        if (cooldownActive)
        {
            Debugger.LogWarning("Received another hint before cooldown. New one discarded", DebugType.FTUE);
            settings.OnCompleted?.Invoke(false);
            return;
        }

        HintBox? box = null;
        try
        {
            // Taken before the first await, so a request arriving during the pop-in finds the box.
            var parent = settings.Canvas == CanvasType.Main ? MainCanvas : AdditionalCanvas;
            box = Element.Instantiate(HintTemplate, parent.Element);
            box.Element.SetActive(true);
            _hint = box;
            await box.Show(settings);
        }
        catch (Exception e)
        {
            Debugger.LogError("Error while showing the hint " + e.Message, DebugType.FTUE, true);

            // A box that never popped up will never report its hide; drop it so later hints are not held back forever.
            if (_hint == box)
            {
                _hint = null;
            }

            Element.Destroy(box?.Element);
            settings.OnCompleted?.Invoke(false);
            return;
        }

        TexasHoldem.Utils.PlatformLog.Info(HintShownLine + settings.Content);
        Cooldown(settings.CooldownMs).Forget();
        settings.OnCompleted?.Invoke(true);
    }

    private async Task Cooldown(int milliseconds)
    {
        cooldownActive = true;
        try
        {
            await FrameTask.Delay(milliseconds);
        }
        finally
        {
            cooldownActive = false;
        }
    }

    private void OnHideHintBox()
    {
        TexasHoldem.Utils.PlatformLog.Info(HintHiddenLine);
        AfterHide().Forget();
    }

    /// <summary>Logged with the text once a bubble has popped up in full.</summary>
    public const string HintShownLine = "hint shown: ";

    public const string HintHiddenLine = "hint hidden";

    public const string HintQuestionLine = "hints question asked";

    public const string HintQuestionWaitsLine = "hints question waits for the lobby";

    private async Task AfterHide()
    {
        if (_hint != null)
        {
            Element.Destroy(_hint.Element);
            _hint = null;
        }

        await FrameTask.Delay(QuestionDelayMs);
        if (UIManager.Instance?.currentScreen == ScreenType.MainMenu)
        {
            AskDisableHints();
        }
        else
        {
            waitForLobby = true;
            TexasHoldem.Utils.PlatformLog.Info(HintQuestionWaitsLine);
        }
    }

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (waitForLobby)
        {
            AskDisableHints();
            waitForLobby = false;
        }
    }

    // The question takes its turn with the lobby's other panels.
    private void AskDisableHints()
    {
        if (isFirstHintShown)
        {
            return;
        }

        LobbyPanelQueue.Show(UIManager.Instance, "HintsQuestion", ShowDisableHintPopup, () => FtueManager.Instance?.PokerGuide.IsShown == true);
    }

    /// <summary>Asks once per installation whether hints should be switched off; the answer is not awaited to count it as asked.</summary>
    public void ShowDisableHintPopup()
    {
        if (isFirstHintShown)
        {
            return;
        }

        isFirstHintShown = true;
        Host.Preferences.SetInt(FirstHintShownKey, 1);
        TexasHoldem.Utils.PlatformLog.Info(HintQuestionLine);
        EventManager.MaskBgSetActive(true);
        EventManager.ShowPokerGuide(new PokerGuideSettings
        {
            characterType = CharacterType.Croupier,
            popupSize = PopupSize.Long,
            text = TXT_DISABLE_QUESTION,
            positiveButton = new PokerGuidePopupButton(TXT_YES, OnYesButtonClicked),
            negativeButton = new PokerGuidePopupButton(TXT_NO, OnNoButtonClicked),
        });
    }

    public void OnNoButtonClicked()
    {
        EventManager.HidePokerGuide();
        EventManager.MaskBgSetActive(false);
    }

    public void OnYesButtonClicked()
    {
        EventManager.HidePokerGuide();
        EventManager.MaskBgSetActive(false);
        Host.Preferences.SetString(SettingsScreen.PreferenceKey(ToggleButtonType.Hints), SettingsScreen.SettingFalse);
        FtueManager.Instance?.HintsSetActive(false);
        (UIManager.Instance?.GetScreenByType(ScreenType.Settings) as SettingsScreen)?.RefreshToggles();
    }

    protected override void OnDestroy() => Unbind();
}
