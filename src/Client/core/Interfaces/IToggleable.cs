/*
 * Contract for something that opens and closes, reporting blocked input separately from its open
 * state.
 */
namespace TexasHoldem.Interfaces;

public interface IToggleable
{
    bool IsOpen { get; }

    bool IsInputBlocked { get; }

    void Toggle();

    void Open();

    void Close();
}
