namespace TexasHoldem.GameModes;

/// <summary>The Rapid tutorial's table mode: the action bar stays where the tutorial put it.</summary>
public class GameModeFtueRapid : GameModeFtue
{
    protected override bool HideActionBarOnPocketCards => false;
}
