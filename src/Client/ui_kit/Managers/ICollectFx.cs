using System.Numerics;

namespace TexasHoldem.UI;

/// <summary>
/// The coin-collect effect as the navigation manager starts it; the economy's effect fills it in, so the kit needs
/// nothing of the economy.
/// </summary>
public interface ICollectFx
{
    bool ShowTargetCoinIcon { get; set; }

    /// <summary>Where the coins fly to; zero means the header's chip counter.</summary>
    Vector3 TargetPosition { get; set; }

    void StartFx();

    /// <summary>Whether the large coin still punches at the target.</summary>
    bool IsPunching => false;
}
