namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>A hint at the table: 180 s of quiet after its box, for every hint.</summary>
public abstract class BaseInGameHint : BaseHint
{
    public const int InGameCooldownMs = 180000;

    public override int CooldownMs
    {
        get => InGameCooldownMs;
        set => base.CooldownMs = value;
    }
}
