using TexasHoldem.Interfaces;
using TexasHoldem.UI;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's holder of the avatar part catalogue and of the local player's own code and picture address.
/// The avatar editor replaces the catalogue; the renderer only reads it.
/// </summary>
public class AvatarManager : Singleton<AvatarManager>, IInitializable, IBindable
{
    public List<AvatarPart> avatarParts = [];

    private AvatarCode _myAvatarCode = null!;

    /// <summary>The local player's code; empty until the profile arrives.</summary>
    public AvatarCode MyAvatarCode
    {
        get => _myAvatarCode;
        set
        {
            if (_myAvatarCode != null)
            {
                _myAvatarCode.UrlRead = null;
            }

            _myAvatarCode = value;
            _myAvatarCode.UrlRead = url => MyAvatarUrl = url;
        }
    }

    /// <summary>The local player's picture address (the profile's avatar_url); null until set.</summary>
    public string? MyAvatarUrl { get; set; }

    public virtual bool IsInitialized { get; protected set; }

    public virtual bool IsBinded { get; protected set; }

    public virtual void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        MyAvatarCode = new AvatarCode();
        IsInitialized = true;
    }

    // The manager listens to nothing; binding is part of the lobby's common lifecycle only.
    public virtual void Bind()
    {
    }

    public virtual void Unbind()
    {
    }
}
