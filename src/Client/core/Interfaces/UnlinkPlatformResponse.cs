/*
 * Result of the asynchronous IUser.UnlinkProvider; the default is None, so only Unlinked reports a
 * removed link.
 */
namespace Orbis.User;

public enum UnlinkPlatformResponse
{
    None = 0,
    Unlinked = 1,
    Error = 2,
}
