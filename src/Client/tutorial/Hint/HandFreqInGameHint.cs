namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Kept for its status only: it listens for nothing and never asks for a box.</summary>
public sealed class HandFreqInGameHint : BaseInGameHint
{
    public const string StatusKey = "Hint-InGame-HandFreq";

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        IsBinded = true;
    }

    public override void Unbind() => IsBinded = false;
}
