namespace TexasHoldem.Managers;

/// <summary>
/// A player's look as seven part ids. Only the shape the event bus needs lives here; the avatar code's
/// reading and writing belong to the shell.
/// </summary>
public partial class AvatarCode
{
}
