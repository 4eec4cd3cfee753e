using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>One account's view on the migration screen: name, level, chips, the drawn character and a select button.</summary>
public class MigrationUI : BoundPart
{
    public Label nickname = null!;
    public Label level = null!;
    public Label chips = null!;
    public Button selectProfileButton = null!;

    /// <summary>Raised by a tap on the select button.</summary>
    public UiEvent onSelectButtonClickEvent = new();

    public AvatarHolderUI maleAvatar = null!;

    /// <summary>The code last drawn by <see cref="SetProperAvatar"/>.</summary>
    public AvatarCode? ShownCode { get; private set; }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(selectProfileButton.OnClick, () => onSelectButtonClickEvent?.Invoke());
    }

    /// <summary>
    /// Draws the account's character. With a web picture address only the code field is read (the default look when
    /// it is unreadable); otherwise an unreadable code field falls back to a code kept in the address field. The
    /// picture itself is never shown here.
    /// </summary>
    public void SetProperAvatar(string? avatarUrl, string? avatarCode)
    {
        var code = new AvatarCode();
        if (AvatarCode.IsWebAddress(avatarUrl))
        {
            code.CashAvatarIDs(avatarCode, null);
        }
        else if (!code.CashAvatarIDs(avatarCode, null))
        {
            code.CashAvatarIDs(avatarUrl, null);
        }

        ShownCode = code;
        maleAvatar.ApplySpritesFromAvatarCode(code);
        maleAvatar.ActivateAvatar(true);
    }
}
