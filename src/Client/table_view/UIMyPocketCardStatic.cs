using Engine;
using Engine.Tweening;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>A half-transparent copy of a folded pocket card, left on the table after a fold.</summary>
public class UIMyPocketCardStatic : UICard
{
    public CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        Suit = string.Empty;
        _cardImage ??= GetComponent<Image>();
        _canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public override Task ShowCard(CancellationTokenSource? cts)
    {
        Fade(0.5f);
        return Task.CompletedTask;
    }

    public override Task HideCard(CancellationTokenSource? cts)
    {
        Fade(0f);
        return Task.CompletedTask;
    }

    // A copy already at that opacity, with no fade running, is left as it is: every seat reset hides it again.
    private void Fade(float alpha)
    {
        if (_canvasGroup == null || (_canvasGroup.Alpha == alpha && !Tween.IsTweening(_canvasGroup)))
        {
            return;
        }

        _canvasGroup.KillTweens();
        _canvasGroup.TweenFade(alpha, 0.5f);
    }
}
