namespace TexasHoldem.GameModes;

/// <summary>The seasonal Domination tables: snow falls over the table while it is open.</summary>
public class GameModeDomination : BaseGameMode
{
    public override void GameStarted() => GameScreen?.snowParticleSystem?.Play();

    public override void GameFinished() => GameScreen?.snowParticleSystem?.Stop();
}
