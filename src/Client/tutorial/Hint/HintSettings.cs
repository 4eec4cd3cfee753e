using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

// One show request: what the bubble says, where it stands and who hears how it went.
public partial class HintSettings
{
    /// <summary>Anchored position (x, y) and size of the bubble, in the canvas's reference units.</summary>
    public Rect Rectangle;

    public HintSide Side;

    public CanvasType Canvas;

    /// <summary>The text; may hold colour tags.</summary>
    public string Content = string.Empty;

    /// <summary>How long after this box has popped up no other hint is taken.</summary>
    public int CooldownMs;

    /// <summary>Called once: true when the box has popped up, false when the request was turned away.</summary>
    public Action<bool>? OnCompleted;
}
