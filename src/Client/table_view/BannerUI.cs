/*
 * Slides a seat's banner between two heights, with IsVisible as the guard that makes a repeated
 * show or hide do nothing.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>The sliding blind banner of a seat: shown at <see cref="minYPos"/>, out of sight at <see cref="maxYPos"/>.</summary>
public class BannerUI : IInitializable
{
    public RectTransform? holder;
    public Label? bannerText;
    public float maxYPos;
    public float minYPos;

    public bool IsVisible { get; private set; }

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        // HideBanner returns early while IsVisible is false, so the flag is raised first to make
        // the banner really go to maxYPos.
        IsVisible = true;
        HideBanner(0);
    }

    public void ShowBanner(float delayBeforeShow)
    {
        if (IsVisible)
        {
            return;
        }

        IsVisible = true;
        Slide(minYPos, delayBeforeShow);
    }

    public void HideBanner(float delayBeforeHide)
    {
        if (!IsVisible)
        {
            return;
        }

        // The flag flips before the delay and the slide have run, so it tells the state last asked
        // for, not where the banner is now.
        IsVisible = false;
        Slide(maxYPos, delayBeforeHide);
    }

    public void SetActive(bool value) => holder?.Element.SetActive(value);

    public void SetBannerText(string text)
    {
        if (bannerText != null)
        {
            bannerText.Text = text;
        }
    }

    private void Slide(float y, float delay)
    {
        if (holder == null)
        {
            return;
        }

        ScreenSlide.Y(holder, y).SetDelay(delay);
    }
}
