using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>One tab of a <see cref="ScrollSnapRect"/>: the tab button (its label is the tab label) and the divider after it.</summary>
public struct CategoryButtons
{
    public Button categoryButton;

    /// <summary>May be unassigned.</summary>
    public Element? CategoryButtonDivider;

    public CategoryButtons(Button categoryButton, Element? divider)
    {
        this.categoryButton = categoryButton;
        CategoryButtonDivider = divider;
    }

    /// <summary>The label on the button's own object, else the first one under it.</summary>
    public readonly Label? TabLabel =>
        categoryButton == null ? null : categoryButton.GetComponent<Label>() ?? categoryButton.GetComponentInChildren<Label>(true);
}
