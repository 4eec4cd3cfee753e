using System.Numerics;
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The avatar editor: one tab of part buttons per layer, skin-colour groups of bodies, and a large preview. Every
/// click changes the player's own code at once, sends it to the server and tells the lobby; closing after a
/// change sends the code again and reconnects the realtime socket. Its part buttons are the avatar part
/// catalogue from which every avatar is drawn, built when the screen initialises with the lobby's screens.
/// </summary>
public partial class AvatarCustomizationScreen : BaseScreen
{
    public const string UpdatedLine = "avatarCode updated";

    public RectTransform mainHolder = null!;
    public List<Button> tabs = new();
    public Sprite activeSprtieTab = null!;
    public Sprite inActiveSprtieTab = null!;
    public Color activeTextColor;
    public Color inActiveTextColor;
    public List<Element> partsHolders = new();
    public List<Button> skinColorButtons = new();
    public List<Element> skinColorHolders = new();
    public Sprite selectedFrame_Big = null!;
    public Sprite unSelectedFrame_Big = null!;
    public Sprite selectedFrame_Small = null!;
    public Sprite unSelectedFrame_Small = null!;
    public Image[] mainAvatarParts = [];
    public int currentTab;
    public Image?[] currentAvatarPartFrames = new Image?[AvatarCode.PartCount];
    public string oldStringCode = string.Empty;

    /// <summary>Whether the tutorial runs (it then blocks the lobby under the editor and waits for the close); none set means it does not.</summary>
    public static Func<bool>? IsFtueInProgress = () => TexasHoldem.UI.Ftue.FtueManager.Instance?.IsFtueInProgress == true;

    /// <summary>The screen's own image: a blocker over the lobby, on only while the tutorial shows the editor.</summary>
    public Image tutorialBlocker = null!;

    // Built with the tabs and skin buttons, index for index.
    public List<Label> tabLabels = new();
    public List<Image> tabImages = new();
    public List<Image> skinColorFrames = new();

    private readonly Queue<(string Code, TaskCompletionSource<bool> Done)> _pendingCodes = new();
    private bool _sending;

    /// <summary>The socket reconnection started by the last close with changes (tests wait on it).</summary>
    public Task? ReconnectTask { get; private set; }

    private static AvatarCode? OwnCode => AvatarManager.Instance?.MyAvatarCode is { partIDs: not null } code ? code : null;

    /// <summary>Builds the catalogue: every part button under the screen, inactive ones too, numbered per type.</summary>
    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        var parts = Element.GetComponentsInChildren<AvatarPart>(includeInactive: true);
        NumberParts(parts);
        if (AvatarManager.Instance is { } manager)
        {
            manager.avatarParts = parts;
        }

        IsInitialized = true;
    }

    /// <summary>
    /// Numbers the parts of each type in list order: the none choice gets 0, every other part 1 + the number of
    /// real parts of its type before it.
    /// </summary>
    public static void NumberParts(IEnumerable<AvatarPart> parts)
    {
        var next = new Dictionary<AvatarPart.PartType, int>();
        foreach (var part in parts)
        {
            if (part.isNon)
            {
                part.ID = 0;
                continue;
            }

            next.TryGetValue(part.partType, out var count);
            part.ID = count + 1;
            next[part.partType] = count + 1;
        }
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnAvatarPartClicked, OnPartClicked);
        bag.On(() => ref EventManager.OnAvatarCodeUpdated, ApplyIDsFromMyAvatarCode);
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            bag.On(tabs[i].OnClick, () => ShowTabByID(index));
        }

        for (var i = 0; i < skinColorButtons.Count; i++)
        {
            var index = i;
            bag.On(skinColorButtons[i].OnClick, () => ShowSkinColor(index));
        }
    }

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        if (IsFtueInProgress?.Invoke() == true)
        {
            tutorialBlocker.Enabled = true;
        }

        oldStringCode = OwnCode?.GetAvatarCodeString() ?? string.Empty;
        SocialSlide.SlideX(mainHolder, SocialSlide.ShownX,
            onStart: () =>
            {
                ShowSkinColor(0);
                SetExtraGroups(true);
            },
            onComplete: () => BlockInput(false));
        IsVisible = true;
    }

    public override void HideScreen()
    {
        BlockInput(true);
        SocialSlide.SlideX(mainHolder, SocialSlide.HiddenX, onStart: () => SetExtraGroups(false));
        IsVisible = false;
    }

    /// <summary>The back button closes through <see cref="OnCloseButtonClicked"/> with the given action (no back sound).</summary>
    protected override Action BackPress(Action action) => () => OnCloseButtonClicked(action);

    public void ShowTabByID(int id)
    {
        if (id == currentTab)
        {
            return;
        }

        currentTab = id;
        for (var i = 0; i < partsHolders.Count; i++)
        {
            var shown = i == id;
            partsHolders[i].SetActive(shown);
            tabImages[i].Sprite = shown ? activeSprtieTab : inActiveSprtieTab;
            tabLabels[i].Color = shown ? activeTextColor : inActiveTextColor;
        }
    }

    /// <summary>Shows the bodies of one skin colour; the code changes only when a body is picked.</summary>
    public void ShowSkinColor(int colorID)
    {
        for (var i = 0; i < skinColorHolders.Count; i++)
        {
            skinColorFrames[i].Sprite = i == colorID ? selectedFrame_Small : unSelectedFrame_Small;
            skinColorHolders[i].SetActive(i == colorID);
        }
    }

    public void OnPartClicked(int partType, int partID, Sprite partSprtie, Vector2 partXYPosition)
    {
        var code = OwnCode;
        if (code == null || partType < 0 || partType >= AvatarCode.PartCount)
        {
            return;
        }

        var previous = currentAvatarPartFrames[partType] ?? FindPart(partType, code.partIDs![partType])?.frameImage;
        if (previous != null)
        {
            previous.Sprite = unSelectedFrame_Big;
        }

        var chosen = FindPart(partType, partID);
        if (chosen?.frameImage is { } frame)
        {
            currentAvatarPartFrames[partType] = frame;
            frame.Sprite = selectedFrame_Big;
        }

        DrawLayer(partType, partID, partSprtie, partXYPosition);
        code.ModifyPartID(partType, partID);
        UpdateServer(code.GetAvatarCodeString()).Forget();
        ApplyHatRule(code);
        EventManager.OnAvatarCodeUpdated(code, null!);
        EventManager.PlayerChangedHisAvatar();
    }

    /// <summary>Redraws the preview and the frames from the player's own code (the arguments are not used).</summary>
    public void ApplyIDsFromMyAvatarCode(AvatarCode avatarCode, string url)
    {
        var code = OwnCode;
        if (code == null)
        {
            return;
        }

        for (var type = 0; type < AvatarCode.PartCount && type < code.partIDs!.Count; type++)
        {
            var id = code.partIDs[type];
            var part = FindPart(type, id);
            if (part == null)
            {
                continue;
            }

            DrawLayer(type, id, part.partImg?.Sprite, part.partXYPosition);
            if (part.frameImage is { } frame)
            {
                // A code from elsewhere (a profile fetch) moves the selection; only one frame per type stays lit.
                if (currentAvatarPartFrames[type] is { } old && old != frame)
                {
                    old.Sprite = unSelectedFrame_Big;
                }

                currentAvatarPartFrames[type] = frame;
                frame.Sprite = selectedFrame_Big;
            }
        }

        ApplyHatRule(code);
    }

    /// <summary>
    /// Sends a code with remote call 3. Codes are sent one after another in the order asked, so the server always
    /// ends with the last one; the task completes when this code's call has answered.
    /// </summary>
    public Task<bool> UpdateServer(string avatarCode)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pendingCodes.Enqueue((avatarCode, done));
        if (!_sending)
        {
            SendPending().Forget();
        }

        return done.Task;
    }

    public void OnCloseButtonClicked(Action action)
    {
        EventManager.OnPlayButtonOpenSoundFx(BackSoundPrefix + ScreenType.AvatarCustomizationScreen, string.Empty);
        action();
        var code = OwnCode?.GetAvatarCodeString();
        if (code != null && code != oldStringCode)
        {
            UpdateServer(code).Forget();
            ReconnectTask = ReconnectQuietly();
            Debugger.Log(UpdatedLine);
        }

        if (IsFtueInProgress?.Invoke() == true)
        {
            EventManager.OnFtueStepCompleted([]);
            tutorialBlocker.Enabled = false;
        }
    }

    /// <summary>The first part of the catalogue with that type and id.</summary>
    public static AvatarPart? FindPart(int partType, int id)
    {
        var catalogue = AvatarManager.Instance?.avatarParts;
        return catalogue?.FirstOrDefault(p => (int)p.partType == partType && p.ID == id);
    }

    private async Task SendPending()
    {
        _sending = true;
        try
        {
            while (_pendingCodes.TryDequeue(out var next))
            {
                var metagame = GameCoordinator.Instance?.metagameModule;
                var result = metagame != null && await metagame.UpdateAvatarCode(next.Code);
                Debugger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Avatar_Code Updated = {0}", result), DebugType.Network);
                next.Done.TrySetResult(result);
            }
        }
        finally
        {
            _sending = false;
        }
    }

    private static async Task ReconnectQuietly()
    {
        try
        {
            if (GameCoordinator.Instance?.nakamaService is { } nakama)
            {
                await nakama.Reconnect();
            }
        }
        catch (Exception e)
        {
            Debugger.LogWarning("The socket did not reconnect after the avatar change: " + e.Message, DebugType.Network);
        }
    }

    private void DrawLayer(int partType, int partID, Sprite? sprite, Vector2 position)
    {
        if (partType >= mainAvatarParts.Length)
        {
            return;
        }

        var layer = mainAvatarParts[partType];
        if (partID == 0)
        {
            layer.Color = layer.Color.WithAlpha(0);
            return;
        }

        layer.Sprite = sprite;
        layer.SetNativeSize();
        layer.Rect.AnchoredPosition = position;
        layer.Color = layer.Color.WithAlpha(1);
    }

    private void ApplyHatRule(AvatarCode code)
    {
        var ids = code.partIDs!;
        var hair = mainAvatarParts[(int)AvatarPart.PartType.Hair];
        if (ids[(int)AvatarPart.PartType.Hat] != 0)
        {
            hair.Color = hair.Color.WithAlpha(0);
        }
        else if (ids[(int)AvatarPart.PartType.Hair] != 0)
        {
            hair.Color = hair.Color.WithAlpha(1);
        }
    }

    private void SetExtraGroups(bool shown)
    {
        foreach (var group in additionalChilds)
        {
            group.Alpha = shown ? 1 : 0;
            group.BlocksRaycasts = shown;
        }
    }
}
