using Engine;

namespace TexasHoldem.Utils;

/// <summary>Keeps the object it belongs to across scene loads, from its start on.</summary>
public class DontDestroyer : Component
{
    protected override void Start()
    {
        Element.DontDestroyOnLoad(Element);
    }
}
