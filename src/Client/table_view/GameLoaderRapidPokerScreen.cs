using Core;
using TexasHoldem.Utils;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The Rapid table-change loader: the player's own avatar, level and chips over a frosted, blurred table while
/// the next table is found.
/// </summary>
public partial class GameLoaderRapidPokerScreen : BaseScreen
{
    public const string SleepStateName = "RapidPokerTableChange_Sleep";
    public const string DistortionProperty = "_Distortion";
    public const float Distortion = 3f;

    public Animator? mainAnimator;
    public Animator? logoAnimator;
    public AvatarHolderUI? maleAvatar;
    public Image? avatarBackground;
    public Material? blurMaterial;
    public Label? playerLevelText;
    public Label? playerChipAmountText;

    private CancellationTokenSource? _hiding;
    private CancellationTokenSource? _bound;

    /// <summary>How long the loader waits for the next table before it gives up and says so.</summary>
    public static TimeSpan TableChangeBound { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Logged when the loader gives up waiting for the next table.</summary>
    public const string GaveUpLine = "table change gave up after ";

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        _canvasGroup.BlocksRaycasts = false;
        _canvasGroup.Alpha = 0;
        IsInitialized = true;
    }

    // The loader has no back action of its own.
    protected override Action? BackAction => null;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnAvatarCodeUpdated, OnAvatarCodeUpdated);
    }

    public void UpdatePlayerAvatar(string playerLevel, string playerChipsAmount, Color avatarBackgroundColor)
    {
        if (avatarBackground != null)
        {
            avatarBackground.Color = avatarBackgroundColor;
        }

        if (playerLevelText != null)
        {
            playerLevelText.Text = playerLevel;
        }

        if (playerChipAmountText != null)
        {
            playerChipAmountText.Text = playerChipsAmount;
        }
    }

    public override void ShowScreen()
    {
        CancelHiding();
        IsVisible = true;
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
            _canvasGroup.BlocksRaycasts = true;
        }
    }

    public void ShowScreenExperimental(Action? action)
    {
        // Told he was stood up, the player waits for no table: the loader would only cover the way back.
        if ((UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) as GameScreen)?.IsStoodUpNoticeShown == true)
        {
            action?.Invoke();
            return;
        }

        ShowScreen();
        mainAnimator?.SetTrigger(Constants.TRIGGER_ENTER);
        logoAnimator?.SetTrigger(Constants.TRIGGER_ENTER);
        blurMaterial?.SetFloat(DistortionProperty, Distortion);
        StartBound();
        action?.Invoke();
    }

    // A table change that never brings a table (the server stood the player up rather than moving him on) must not
    // leave him under the loader for good.
    private void StartBound()
    {
        _bound?.Cancel();
        _bound = new CancellationTokenSource();
        WaitForTable(_bound.Token).Forget();
    }

    private async Task WaitForTable(CancellationToken token)
    {
        try
        {
            await FrameTask.DelayRealtime(TableChangeBound, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!IsVisible)
        {
            return;
        }

        PlatformLog.Info(GaveUpLine + TableChangeBound.TotalSeconds + " s");
        HideScreen();
        var table = UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) as GameScreen;
        table?.ShowStoodUpNotice(table.TableChangeGaveUpText);
    }

    public override void HideScreen()
    {
        IsVisible = false;
        _bound?.Cancel();
        _bound = null;
        Transparent();
        if (mainAnimator != null && mainAnimator.GetCurrentStateInfo(0).Name != SleepStateName)
        {
            mainAnimator.SetTrigger(Constants.TRIGGER_EXIT);
            logoAnimator?.SetTrigger(Constants.TRIGGER_EXIT);
        }

        CancelHiding();
        _hiding = new CancellationTokenSource();
        FinishHiding(_hiding.Token).Forget();
    }

    private async Task FinishHiding(CancellationToken token)
    {
        try
        {
            await FrameTask.DelayRealtime(TimeSpan.FromSeconds(0.3), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        Transparent();
    }

    private void CancelHiding()
    {
        _hiding?.Cancel();
        _hiding = null;
    }

    private void Transparent()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
            _canvasGroup.Alpha = 0;
        }
    }

    private void OnAvatarCodeUpdated(AvatarCode code, string url)
    {
        var mine = AvatarManager.Instance?.MyAvatarCode;
        if (mine != null)
        {
            maleAvatar?.ApplySpritesFromAvatarCode(mine);
        }

        maleAvatar?.ActivateAvatar(true);
    }
}
