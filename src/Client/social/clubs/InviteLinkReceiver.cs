using Core;
using Orbis.Services;

namespace TexasHoldem.Managers;

/// <summary>
/// The desktop's dynamic-link hand-off: the program receives an invite link as an argument before the game
/// services exist, keeps it here, and it reaches the invite-link receiver as a dynamic link would, once that
/// receiver is bound. A link that is not an absolute http or https address is refused.
/// </summary>
public static class InviteLinkReceiver
{
    private static Uri? _pending;

    /// <summary>Keeps a link for delivery; false for a text that is not an absolute web address.</summary>
    public static bool Receive(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            return false;
        }

        _pending = uri;
        DeliverPending();
        return true;
    }

    /// <summary>Hands a kept link to the running Firebase service once it listens.</summary>
    public static void DeliverPending(FirebaseService? service = null)
    {
        service ??= GameCoordinator.Instance?.firebaseService;
        if (_pending is { } link && service is { IsBinded: true })
        {
            _pending = null;
            service.ReceiveDynamicLink(link);
        }
    }

    /// <summary>Forgets a kept link (tests).</summary>
    public static void Clear() => _pending = null;
}
