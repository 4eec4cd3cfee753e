using Engine;

namespace TexasHoldem.UI;

/// <summary>Unbinds the economy's plain views (the table's side menu) when the lobby scene goes away.</summary>
public class EconomySceneLifetime : Component
{
    public GameplayMenuUI? gameplayMenu;

    protected override void OnDestroy() => gameplayMenu?.Unbind();
}
