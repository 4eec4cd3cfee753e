namespace TexasHoldem.Interfaces;

public interface IInitializable
{
    bool IsInitialized { get; }

    /// <summary>Runs once; later calls do nothing.</summary>
    void Initialize();
}
