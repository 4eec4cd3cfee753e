using TexasHoldem.UI.Widgets;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Points at the lobby's challenges button; its click (which opens the challenges) completes the step.</summary>
public class MainMenuFlowStep4 : BaseFtueStep
{
    public static readonly Vector2 ArrowBob = new(-74.99999f, 129.90382f);
    public const float ArrowDegrees = 30;

    public Element mainCanvasSafeArea = null!;
    public RectTransform? ArrowRect;
    public Image maskBackground = null!;
    private Button? _button;

    public static MainMenuFlowStep4 Create(MainMenuFtueFlow flow)
    {
        var step = FtueFlows.Step<MainMenuFlowStep4>(flow, "MainMenuFlowStep4");
        step.maskBackground = UiKit.Image(UiKit.Stretch("maskBackground", step.Element), UiArt.White, Color.Black with { A = 0.5f });
        // The spotlight darkens the lobby already; this layer only keeps its colour.
        step.maskBackground.Enabled = false;
        step.mainCanvasSafeArea = UiKit.Stretch("SafeArea", step.Element);
        return step;
    }

    public override void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        _button = MainMenuFtueFlow.Menu?.ChallangesButton;
        _button?.OnClick.AddListener(OnChallengesClicked);
        IsBinded = true;
    }

    public override void EnableStep()
    {
        if (IsReplay)
        {
            OnStepCompleted();
            return;
        }

        maskBackground.Color = Color.Black with { A = 0.5f };
        if (_button != null)
        {
            MaskTargets = [_button.Rect];
        }

        base.EnableStep();
        if (MaskTargets.Length > 0)
        {
            ArrowRect = FtueArrow.Create(mainCanvasSafeArea, MaskTargets[0], ArrowDegrees, ArrowBob);
        }
    }

    public void OnChallengesClicked()
    {
        // A click the button's own action ignores (a screen still animating) opens nothing, so the tour stays here.
        if (!Element.ActiveInHierarchy || Managers.UIManager.Instance is { IsClickAvailable: false })
        {
            return;
        }

        OnStepCompleted();
        FtueArrow.Destroy(ArrowRect);
        ArrowRect = null;
        _button?.OnClick.RemoveListener(OnChallengesClicked);
    }
}
