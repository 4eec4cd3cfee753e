namespace TexasHoldem.GameModes;

/// <summary>Classic tables: the base hand cycle unchanged.</summary>
public class GameModeClassic : BaseGameMode
{
}
