namespace Engine.UI;

/// <summary>
/// Controls a subtree: alpha multiplies down the tree, interactable off disables selectables below, blocks
/// raycasts off makes the subtree transparent to the pointer. Ignore parent groups stops inheritance from above.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined state of the groups from <paramref name="e"/> up: (alpha, interactable, blocks raycasts).</summary>
    internal static (float alpha, bool interactable, bool blocks) Inherited(Element? e)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (; e != null; e = e.Parent)
        {
            bool stop = false;
            var comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return (alpha, interactable, blocks);
    }
}
