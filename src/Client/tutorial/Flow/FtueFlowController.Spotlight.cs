/*
 * Lifts a step's target elements above the dark layer and later puts them back. BuildSpotlight
 * fills canvasOverride and graphicRaycasters in parallel, one entry per target, and either lights
 * them all at once or leaves them dark for EnableMaskByID to light singly. EnableRaycasts undoes
 * this through ClearSpotlightLists and Release, which use _added to tell created components from
 * borrowed ones. The lists have to be empty before a build, because targets are appended and a
 * leftover entry would shift the mask numbers.
 */
using TexasHoldem.Utils;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Ftue.Flow;

// The spotlight: the step's targets get an override canvas on the "Mask" layer (drawn above the dark layer) and a
// raycaster (touchable); the index of a target in the lists is its mask number.
public partial class FtueFlowController
{
    public const string MaskLayer = "Mask";

    public List<CanvasGroup> canvasses = new();
    public List<Canvas> canvasOverride = new();
    public List<GraphicRaycaster> graphicRaycasters = new();
    public Element maskBackground = null!;

    // Canvases and raycasters a target had before the spotlight stay; only the ones added here are destroyed.
    private readonly HashSet<Component> _added = new();

    public void BuildSpotlight(RectTransform[]? targets, bool showAllMasksOnEnable)
    {
        if (targets is not { Length: > 0 })
        {
            maskBackground.SetActive(false);
            ClearSpotlightLists();
            return;
        }

        foreach (var target in targets)
        {
            var element = target.Element;
            var wasActive = element.ActiveSelf;
            element.SetActive(true);
            var canvas = element.GetComponent<Canvas>();
            if (canvas == null)
            {
                canvas = element.AddComponent<Canvas>();
                _added.Add(canvas);
            }

            canvas.SortingLayerName = MaskLayer;
            canvas.SortingOrder = 1;
            canvas.OverrideSorting = true;
            canvasOverride.Add(canvas);
            // The target is active only while its canvas is set up; a target that was hidden
            // before goes back to hidden here.
            element.SetActive(wasActive);
            var raycaster = element.GetComponent<GraphicRaycaster>();
            if (raycaster == null)
            {
                raycaster = element.AddComponent<GraphicRaycaster>();
                _added.Add(raycaster);
            }

            graphicRaycasters.Add(raycaster);
        }

        DisableRaycasts();
        if (showAllMasksOnEnable)
        {
            maskBackground.SetActive(true);
            return;
        }

        // Everything is prepared but switched off, so a later EnableMaskByID only has to flip the
        // entry it needs.
        maskBackground.SetActive(false);
        foreach (var raycaster in graphicRaycasters)
        {
            raycaster.Enabled = false;
        }

        foreach (var canvas in canvasOverride)
        {
            canvas.OverrideSorting = false;
        }
    }

    /// <summary>
    /// Lights one target and optionally darkens another: (1, 0) moves the light from target 0 to
    /// target 1, while (0, -1) lights target 0 and turns nothing off, since an out-of-range
    /// maskToDisable is ignored. An out-of-range maskToEnable is logged and changes nothing.
    /// </summary>
    public void EnableMaskByID(int maskToEnable, int maskToDisable)
    {
        if (canvasOverride.Count == 0 || maskToEnable < 0 || maskToEnable >= canvasOverride.Count)
        {
            Debugger.LogError("Trying to enable a mask by ID, but no masks are found or out of bounds..", DebugType.FTUE);
            return;
        }

        maskBackground.SetActive(true);
        canvasOverride[maskToEnable].OverrideSorting = true;
        graphicRaycasters[maskToEnable].Enabled = true;
        if (maskToDisable >= 0 && maskToDisable < canvasOverride.Count)
        {
            graphicRaycasters[maskToDisable].Enabled = false;
            canvasOverride[maskToDisable].OverrideSorting = false;
        }
    }

    /// <summary>Clears the whole spotlight: touches back, dark layer off, added canvases and raycasters gone.</summary>
    public void EnableRaycasts()
    {
        foreach (var group in canvasses)
        {
            group.BlocksRaycasts = true;
        }

        maskBackground.SetActive(false);
        ClearSpotlightLists();
        cashedTargetsToMask = null;
    }

    public void DisableRaycasts()
    {
        foreach (var group in canvasses)
        {
            group.BlocksRaycasts = false;
        }
    }

    private void ClearSpotlightLists()
    {
        // Raycasters go before canvases, the reverse of the order in which BuildSpotlight adds
        // them to a target.
        for (var i = graphicRaycasters.Count - 1; i >= 0; i--)
        {
            Release(graphicRaycasters[i]);
        }

        for (var i = canvasOverride.Count - 1; i >= 0; i--)
        {
            Release(canvasOverride[i]);
        }

        graphicRaycasters.Clear();
        canvasOverride.Clear();
    }

    /// <summary>
    /// Destroys a component found in _added; a canvas the target already owned only loses its
    /// sorting override and stays on the element.
    /// </summary>
    private void Release(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (_added.Remove(component))
        {
            Element.Destroy(component);
        }
        else if (component is Canvas canvas)
        {
            canvas.OverrideSorting = false;
        }
    }
}
