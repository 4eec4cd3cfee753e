using Engine.UI;
using Orbis.User;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// Connect buttons of a social sign-in the platform does not have: greyed and saying so, instead of offering a
/// link that can only fail.
/// </summary>
public static class ConnectButtons
{
    public const string TXT_NOT_AVAILABLE = "Not available here";

    /// <summary>Whether the sign-in can be used here; without a sign-in registry nothing is known, so it is offered.</summary>
    public static bool Available(UserType type) => GameCoordinator.Instance?.userModule?.IsAvailable(type) ?? true;

    /// <summary>Sets the button for the platform: its own caption when the sign-in exists, else greyed and the notice.</summary>
    public static void Apply(Button? button, UserType type, string caption)
    {
        if (button == null)
        {
            return;
        }

        var available = Available(type);
        button.Interactable = available;
        if (UiKit.Caption(button) is { } label)
        {
            // The notice is longer than a caption: one line, smaller where the button is narrow.
            if (!label.EnableAutoSizing)
            {
                label.FontSizeMax = label.FontSize;
                label.FontSizeMin = Math.Min(label.FontSize, 18);
                label.Wrap = false;
                label.EnableAutoSizing = true;
            }

            label.Text = available ? caption : TXT_NOT_AVAILABLE;
        }
    }
}
