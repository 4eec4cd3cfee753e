using Engine;

namespace TexasHoldem.UI;

/// <summary>Shows or hides an object from events placed in a clip.</summary>
public class AEEnableObject : Component
{
    public Element? target;

    public void EnableObject() => target?.SetActive(true);

    public void DisableObject() => target?.SetActive(false);
}
