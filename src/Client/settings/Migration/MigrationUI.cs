using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>One account's view on the migration screen: name, level, chips, the drawn character and a select button.</summary>
public class MigrationUI : IBindable
{
    public Label nickname = null!;
    public Label level = null!;
    public Label chips = null!;
    public Button selectProfileButton = null!;

    /// <summary>Raised by a tap on the select button.</summary>
    public UiEvent onSelectButtonClickEvent = new();

    public AvatarHolderUI maleAvatar = null!;

    public bool IsBinded { get; private set; }

    /// <summary>The code last drawn by <see cref="SetProperAvatar"/>.</summary>
    public AvatarCode? ShownCode { get; private set; }

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        selectProfileButton.OnClick.AddListener(() => onSelectButtonClickEvent?.Invoke());
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        selectProfileButton.OnClick.RemoveAllListeners();
        IsBinded = false;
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
