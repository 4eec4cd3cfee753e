namespace TexasHoldem.UI;

/// <summary>The options panel of a lobby tile, as the tile drives it: bound with the tile, slid in and out.</summary>
public interface ITableOptionsPanel
{
    Api.TableMode tableMode { get; set; }

    void Bind();

    void Unbind();

    /// <summary>Slides the panel in over <paramref name="speed"/> seconds; each callback only when given.</summary>
    void OpenTableOptions(float speed, Action? onStart, Action? onComplete);

    /// <summary>Slides the panel out over <paramref name="speed"/> seconds; each callback only when given.</summary>
    void CloseTableOptions(float speed, Action? onStart, Action? onComplete);
}
