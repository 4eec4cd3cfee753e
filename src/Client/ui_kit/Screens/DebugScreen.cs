namespace TexasHoldem.UI;

/// <summary>
/// The screen kind `Debug`: no content of its own. It takes part in initialisation like every screen, but never
/// binds, never shows and keeps no back action.
/// </summary>
public sealed class DebugScreen : BaseScreen
{
    protected override void Awake()
    {
        screenType = ScreenType.Debug;
    }

    public override void Bind()
    {
    }

    public override void Unbind()
    {
    }

    public override void ShowScreen()
    {
    }

    protected override Action? BackAction => null;
}
