namespace TexasHoldem.UI;

/// <summary>A seat's place in the table and in the running hand.</summary>
public interface IStateable
{
    PlayerHandState HandState { get; }

    PlayerTableState TableState { get; }

    void Enabled();

    void Disabled();

    Task ActiveInHand(CancellationTokenSource? cts);

    void InactiveInHand();
}
