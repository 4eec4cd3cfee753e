using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI;

/// <summary>
/// One pre-selection toggle of the action bar: pressing it opens or closes it; opening and closing raise
/// <see cref="OnActionToggleValueChanged"/> with the toggle's action and its new state.
/// </summary>
public class ActionToggleButton : Component, IToggleable, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Element? pressedState;
    public Image? targetGraphic;
    public Api.HandPlayerQueuedAction Action;
    public float _openAlpha = 1.0f;
    public float _closedAlpha = 0.7f;

    private bool _pressed;

    public event Action<Api.HandPlayerQueuedAction, bool>? OnActionToggleValueChanged;

    public bool IsOpen { get; private set; }

    public bool IsInputBlocked { get; set; }

    /// <summary>Whether a press is under way.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The holder object that shows or hides the toggle.</summary>
    public Element Holder => Element.Parent ?? Element;

    /// <summary>The toggle's label (the first label under it), if it has one.</summary>
    public Label? Label => GetComponentInChildren<Label>(true);

    public void OnPointerDown(PointerEventData eventData) => _pressed = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Toggle(false);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        pressedState?.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
    }

    public void Toggle(bool playSound)
    {
        if (IsInputBlocked)
        {
            return;
        }

        if (IsOpen)
        {
            Close(playSound);
        }
        else
        {
            Open(playSound);
        }
    }

    public void Open(bool playSound)
    {
        IsOpen = true;
        pressedState?.SetActive(true);
        OnActionToggleValueChanged?.Invoke(Action, true);
        FadeFace(_openAlpha);
    }

    public void Close(bool playSound)
    {
        IsOpen = false;
        pressedState?.SetActive(false);
        OnActionToggleValueChanged?.Invoke(Action, false);
        FadeFace(_closedAlpha);
    }

    public void CloseWithoutEvent()
    {
        IsOpen = false;
        pressedState?.SetActive(false);
        FadeFace(_closedAlpha);
    }

    public void ForceClose() => CloseWithoutEvent();

    void IToggleable.Toggle() => Toggle(false);

    void IToggleable.Open() => Open(false);

    void IToggleable.Close() => Close(false);

    private void FadeFace(float alpha)
    {
        if (targetGraphic == null)
        {
            return;
        }

        var c = targetGraphic.Color;
        // The bar closes its toggles with most messages: a face already at rest there needs no tween.
        if (c.A == alpha && !Tween.IsTweening(targetGraphic))
        {
            return;
        }

        targetGraphic.KillTweens();
        targetGraphic.TweenColor(new Color(c.R, c.G, c.B, alpha), 0.2f);
    }
}
