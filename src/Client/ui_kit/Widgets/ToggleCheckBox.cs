using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A check box: a release of a press on it flips it with the toggle sound; the check sign takes the state's colour
/// and <see cref="OnToggleValueChanged"/> reports the new state on every Open, Close or SetState.
/// </summary>
public class ToggleCheckBox : SwitchView
{
    public Color onColor = Color.White;

    public Color offColor = Color.Clear;

    public Image? checkSign;

    protected CanvasGroup? _canvasGroup;

    public event Action<bool>? OnToggleValueChanged;

    protected override void Awake()
    {
        base.Awake();
        _canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    public override void Open(bool playSound)
    {
        if (playSound)
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
        }

        if (checkSign != null)
        {
            checkSign.Color = onColor;
        }

        IsOpen = true;
        OnToggleValueChanged?.Invoke(true);
    }

    public override void Close(bool playSound)
    {
        if (playSound)
        {
            EventManager.OnPlayToggleButtonCloseSoundFX();
        }

        if (checkSign != null)
        {
            checkSign.Color = offColor;
        }

        IsOpen = false;
        OnToggleValueChanged?.Invoke(false);
    }

    /// <summary>Shows the state and raises the event, without a sound.</summary>
    public virtual void SetState(bool open)
    {
        if (open)
        {
            Open(false);
        }
        else
        {
            Close(false);
        }
    }

    /// <summary>Stops (or resumes) taking input through the canvas group and draws at <paramref name="alpha"/>; leaves <see cref="IsInputBlocked"/> alone.</summary>
    public virtual void BlockInput(bool blockInput, float alpha)
    {
        if (_canvasGroup == null)
        {
            return;
        }

        _canvasGroup.Interactable = !blockInput;
        _canvasGroup.BlocksRaycasts = !blockInput;
        _canvasGroup.Alpha = alpha;
    }

    /// <summary>A square box of the given side with a gold rim and a check sign; starts closed and raises nothing.</summary>
    public static ToggleCheckBox Create(Element parent, string name, float side = 64f)
    {
        using var defer = parent.Host.DeferActivation();
        var box = new Element(name, parent);
        box.Rect.SizeDelta = new Vector2(side, side);
        UiKit.Image(box, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var sign = UiKit.Stretch("CheckSign", box);
        sign.Rect.OffsetMin = new Vector2(side * 0.12f, side * 0.12f);
        sign.Rect.OffsetMax = new Vector2(-side * 0.12f, -side * 0.12f);
        var signImage = UiKit.Image(sign, WidgetArt.Check, UiTheme.GoldLight);
        var toggle = box.AddComponent<ToggleCheckBox>();
        toggle.checkSign = signImage;
        toggle.onColor = UiTheme.GoldLight;
        signImage.Color = toggle.offColor;
        return toggle;
    }
}
