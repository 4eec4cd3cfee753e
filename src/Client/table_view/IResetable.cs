namespace TexasHoldem.UI;

/// <summary>A view that clears the marks of a hand without changing its state.</summary>
public interface IResetable
{
    void ResetMe();
}
