using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A two-label switch: a release of a press on it flips it with the toggle sound, its label shows
/// <see cref="textOn"/> or <see cref="textOff"/> and <see cref="OnToggleValueChanged"/> reports that text. The label
/// keeps the layout's text until the first Open, Close or SetState.
/// </summary>
public class ToggleText : SwitchView
{
    public string textOn = string.Empty;

    public string textOff = string.Empty;

    public Label? toggleText;

    public event Action<string>? OnToggleValueChanged;

    public override void Open(bool playSound)
    {
        if (playSound)
        {
            EventManager.OnPlayToggleButtonOpenSoundFX();
        }

        IsOpen = true;
        if (toggleText != null)
        {
            toggleText.Text = textOn;
        }

        OnToggleValueChanged?.Invoke(textOn);
    }

    public override void Close(bool playSound)
    {
        if (playSound)
        {
            EventManager.OnPlayToggleButtonCloseSoundFX();
        }

        IsOpen = false;
        if (toggleText != null)
        {
            toggleText.Text = textOff;
        }

        OnToggleValueChanged?.Invoke(textOff);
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

    /// <summary>A dark rounded button whose label starts as <paramref name="initialText"/>; starts closed and raises nothing.</summary>
    public static ToggleText Create(Element parent, string name, string textOn, string textOff, Vector2 size, string? initialText = null)
    {
        using var defer = parent.Host.DeferActivation();
        var element = new Element(name, parent);
        element.Rect.SizeDelta = size;
        UiKit.Image(element, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var label = UiKit.Label("Text", element, initialText ?? textOff, UiTheme.BodySize, UiTheme.Text, bold: true);
        var toggle = element.AddComponent<ToggleText>();
        toggle.textOn = textOn;
        toggle.textOff = textOff;
        toggle.toggleText = label;
        return toggle;
    }
}
