using Engine;
using Engine.UI;
using TexasHoldem.Managers;

namespace Orbis.Services;

/// <summary>
/// The slides of the lobby pop-ups these services own: in to x 0 and out to x -3100 with the lobby's shared slide
/// settings, the lobby's UI-animation flag set while a slide runs, and the pop-up group's alpha, touch blocking and
/// dimming background switched as each slide ends.
/// </summary>
public sealed class LobbyPopupSlides
{
    public const float ShownX = 0f;
    public const float HiddenX = -3100f;

    private readonly CanvasGroup _group;
    private readonly Image _background;
    private readonly Func<UIManager?> _ui;

    public LobbyPopupSlides(CanvasGroup group, Image background, Func<UIManager?> ui)
    {
        _group = group;
        _background = background;
        _ui = ui;
    }

    /// <summary>Hidden at once: transparent, not blocking, no background.</summary>
    public void HideAll(params RectTransform[] panels)
    {
        _group.Alpha = 0;
        _group.BlocksRaycasts = false;
        _background.Enabled = false;
        foreach (var panel in panels)
        {
            panel.AnchoredPosition = panel.AnchoredPosition with { X = HiddenX };
            panel.Element.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="panel"/> (the others are deactivated) and slides it in.</summary>
    public void SlideIn(RectTransform panel, RectTransform[] others, Action? shown = null)
    {
        _group.Alpha = 1;
        panel.Element.SetActive(true);
        foreach (var other in others)
        {
            if (!ReferenceEquals(other, panel))
            {
                other.Element.SetActive(false);
            }
        }

        Slide(panel, ShownX, () =>
        {
            SetAnimating(false);
            _group.BlocksRaycasts = true;
            _background.Enabled = true;
            shown?.Invoke();
        });
    }

    /// <summary>Slides <paramref name="panel"/> out; <paramref name="hidden"/> runs at the end.</summary>
    public void SlideOut(RectTransform panel, Action hidden)
    {
        _group.BlocksRaycasts = false;
        Slide(panel, HiddenX, hidden);
    }

    /// <summary>The end of the last slide: nothing shows.</summary>
    public void Close()
    {
        _group.Alpha = 0;
        SetAnimating(false);
        _background.Enabled = false;
    }

    private void Slide(RectTransform panel, float x, Action end) =>
        ScreenSlide.X(_ui(), panel, x, end, () => SetAnimating(true));

    private void SetAnimating(bool running) => ClickGate.Set(_ui(), running);
}
