namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Flow 0: the welcome and the question how well the player knows poker.</summary>
public class SplashFtueFlow : BaseFtueFlows
{
}
