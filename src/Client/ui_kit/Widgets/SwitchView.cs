using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// What the shell's switches share: a release of a press flips the switch (with the toggle sound when
/// <see cref="SoundOnRelease"/>), sliding off and back on neither releases nor presses, and a blocked switch stays
/// as it is. Each switch shows its state and reports it in its own <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public abstract class SwitchView : BaseEventTriggerView, IToggleable
{
    public bool IsOpen { get; protected set; }

    public bool IsInputBlocked { get; set; }

    protected virtual bool SoundOnRelease => true;

    public override void OnPointerDown(PointerEventData eventData) => _isClicked = true;

    public override void OnPointerUp(PointerEventData eventData)
    {
        _isClicked = false;
        Toggle(SoundOnRelease);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
    }

    public virtual void Toggle(bool playSound)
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

    public abstract void Open(bool playSound);

    public abstract void Close(bool playSound);

    void IToggleable.Toggle() => Toggle(false);

    void IToggleable.Open() => Open(false);

    void IToggleable.Close() => Close(false);
}
