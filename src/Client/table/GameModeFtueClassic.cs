namespace TexasHoldem.GameModes;

/// <summary>The Classic tutorial's table mode: my pocket cards slide the action bar out.</summary>
public class GameModeFtueClassic : GameModeFtue
{
    protected override bool HideActionBarOnPocketCards => true;
}
