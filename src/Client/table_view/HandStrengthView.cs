using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// The local player's hand strength: a bar filled to the strength and the name of his best hand, lit while it has
/// one. The table screen says what to show; the player's setting says whether the view is shown at all.
/// </summary>
public sealed partial class HandStrengthView
{
    private const float FillSeconds = 0.3f;
    private const float DrainSeconds = 0.5f;

    private HandStrengthView(Element holder, Image bar, Label rankText, Element rankGlow)
    {
        Holder = holder;
        Bar = bar;
        RankText = rankText;
        RankGlow = rankGlow;
    }

    public Element Holder { get; }

    public Image Bar { get; }

    public Label RankText { get; }

    public Element RankGlow { get; }

    /// <summary>Fills the bar to <paramref name="strength"/> (0 to 100) and names the hand.</summary>
    public void Show(float strength, string rankName)
    {
        Bar.KillTweens();
        Bar.TweenFill(strength / 100f, FillSeconds);

        RankText.Text = rankName;

        RankGlow.SetActive(rankName.Length > 0);
    }

    /// <summary>The bar at once empty; the hand's name stays.</summary>
    public void EmptyBar()
    {
        Bar.KillTweens();
        Bar.FillAmount = 0;
    }

    /// <summary>The bar runs empty (a fold); the hand's name stays.</summary>
    public void DrainBar()
    {
        Bar.KillTweens();
        Bar.TweenFill(0, DrainSeconds);
    }

    /// <summary>Nothing shown: an empty bar, no name, no glow.</summary>
    public void Clear()
    {
        EmptyBar();

        RankText.Text = string.Empty;

        RankGlow.SetActive(false);
    }
}
