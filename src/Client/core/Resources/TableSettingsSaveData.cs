namespace Orbis.Poker;

/// <summary>One table mode's lobby options, stored as compact JSON in field order.</summary>
[Serializable]
public class TableSettingsSaveData
{
    public bool buyInAtMax;
    public bool autoRebuy;
    public bool normalSpeed;
    public int numberOfPlayers = 5;
    public float stakeSliderUIValue;
    public bool canPlay = true;
}
