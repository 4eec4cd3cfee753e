namespace TexasHoldem.UI;

/// <summary>The social identity a sign-in conflict is about.</summary>
public enum MigrationPlatform
{
    None = 0,
    Facebook = 1,
    Apple = 2,
}
