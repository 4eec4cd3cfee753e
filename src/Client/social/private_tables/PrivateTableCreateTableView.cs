using Engine.Graphics;

namespace TexasHoldem.UI;

/// <summary>A table look and its preview picture, for the look carousel and the rows.</summary>
public sealed class PrivateTableCreateTableView
{
    public Api.TableBackground tableBg;
    public Sprite sprite = null!;
}
