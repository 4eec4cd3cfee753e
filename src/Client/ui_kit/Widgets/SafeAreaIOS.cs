namespace TexasHoldem.UI.SafeArea;

/// <summary>
/// The safe area as the iOS layouts use it: it only caches its rectangle when enabled; the owner applies
/// <see cref="SafeArea.ApplySafeArea"/> when it wants to. On a desktop the safe area is the whole window.
/// </summary>
public class SafeAreaIOS : SafeArea
{
    protected override void OnEnable()
    {
        Rectangle = Rect;
    }
}
