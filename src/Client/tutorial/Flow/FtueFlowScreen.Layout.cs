using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

public partial class FtueFlowScreen
{
    public const int CanvasOrder = 15;
    public const int GuideOrder = 2;
    public const string TXT_SKIP = "Skip";
    public const string TXT_HAND_RANK = "Hand Ranks";
    private static readonly Vector2 SkipSize = new(220, 90);
    private static readonly Vector2 HandRankSize = new(1200, 1180);

    /// <summary>Below the table's three round side buttons at the top left, which it would otherwise cover.</summary>
    public static readonly Vector2 HandRankButtonPosition = new(190, -175);

    /// <summary>What <see cref="Create"/> made beside the screen: the manager's parts live on the same layers.</summary>
    public sealed record Parts(FtueFlowScreen Screen, PokerGuideController Guide, Element ManagerMask, Element GuideRoot);

    /// <summary>
    /// Builds the tutorial screen on its own canvas above the lobby's screens, and the instructor layer (pop-up,
    /// Skip, hand-rank button and chart) on the "Mask" layer above every spotlit target.
    /// </summary>
    public static Parts Create()
    {
        if (!SortingLayers.Layers.Contains(FtueFlowController.MaskLayer))
        {
            SortingLayers.Define([.. SortingLayers.Layers, FtueFlowController.MaskLayer]);
        }

        var canvas = UiKit.Canvas("FtueCanvas", CanvasOrder);
        var root = UiKit.Stretch("FtueFlowScreen", canvas.Element);
        root.AddComponent<CanvasGroup>();
        var managerMask = Dim(root, "MaskBackground", 0.6f);
        var spotlightMask = Dim(root, "SpotlightBackground", 0.7f);
        var controllerElement = UiKit.Stretch("FtueFlowController", root);
        controllerElement.SetActive(false);
        var controller = controllerElement.AddComponent<FtueFlowController>();
        controller.maskBackground = spotlightMask;

        var guideCanvas = UiKit.Canvas("FtueGuideCanvas", GuideOrder);
        guideCanvas.SortingLayerName = FtueFlowController.MaskLayer;
        var guideRoot = UiKit.Stretch("FtueGuide", guideCanvas.Element);
        var guide = PokerGuideController.Create(guideRoot);

        controller.Skip = UiKit.Button("Skip", guideRoot, TXT_SKIP, SkipSize, ButtonStyle.Quiet, new Vector2(-150, -70), new Vector2(1, 1));
        controller.Skip.Element.Tag = BaseFtueStep.SkipTag;
        controller.Skip.Element.SetActive(false);
        controller.Btn_HandRank = UiKit.Button("Btn_HandRank", guideRoot, TXT_HAND_RANK, new Vector2(300, 90), ButtonStyle.Secondary,
            HandRankButtonPosition, new Vector2(0, 1));
        controller.Btn_HandRank.Element.SetActive(false);
        BuildHandRank(guideRoot, controller);

        var screen = root.AddComponent<FtueFlowScreen>();
        screen.screenType = ScreenType.FTUE;
        screen.FlowController = controller;
        return new Parts(screen, guide, managerMask, guideRoot);
    }

    private static Element Dim(Element parent, string name, float alpha)
    {
        var element = UiKit.Stretch(name, parent);
        // Catches touches so nothing under the dark layer reacts; the tap rule does not count it as an element.
        UiKit.Image(element, UiArt.White, UiTheme.Blocker with { A = alpha }, raycast: true);
        element.SetActive(false);
        return element;
    }

    private static void BuildHandRank(Element parent, FtueFlowController controller)
    {
        var background = UiKit.Stretch("HandRankBg", parent);
        UiKit.Image(background, UiArt.White, UiTheme.Blocker with { A = 0.5f }, raycast: true);
        background.SetActive(false);
        controller.HandRankBg = background;

        var chart = HandRankChart.Create(parent, "HandRank", HandRankSize);
        chart.Rect.LocalScale = Vector3.Zero;
        chart.SetActive(false);
        controller.HandRank = chart.Rect;
        controller.Btn_HandRank_Close = UiKit.CloseButton("Close", chart, new Vector2(1, 1), new Vector2(-20, -20));
        controller.Btn_HandRank_Close.Rect.Pivot = new Vector2(1, 1);
    }
}
