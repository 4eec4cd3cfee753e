/*
 * Result that IUser's connect and initialise callbacks receive beside a nullable session; the
 * default is None, not Linked.
 */
namespace Orbis.User;

public enum PlatformResponse
{
    None = 0,
    Linked = 1,
    Error = 2,
    Conflict = 3,
    Cancelled = 4,
}
