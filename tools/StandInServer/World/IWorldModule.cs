namespace StandInServer.World;

/// <summary>
/// A part of the default world: registers remote-call handlers and state on a starting server. Every non-abstract
/// class implementing it in this assembly is installed, in order of its full name, after the built-in handlers, so
/// a module may replace them.
/// </summary>
public interface IWorldModule
{
    void Install(DefaultWorld world);
}
