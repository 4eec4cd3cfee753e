namespace TexasHoldem.Interfaces;

public interface IBindable
{
    bool IsBinded { get; }

    /// <summary>Subscribes to events and buttons (once).</summary>
    void Bind();

    /// <summary>Removes exactly what <see cref="Bind"/> added.</summary>
    void Unbind();
}
