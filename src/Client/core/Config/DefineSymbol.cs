namespace TexasHoldem.Editor;

/// <summary>One build target's compile symbols; kept with the configuration, not read at run time.</summary>
[Serializable]
public class DefineSymbol
{
    public string buildTarget = string.Empty;
    public string symbols = string.Empty;
}
