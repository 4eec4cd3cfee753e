using System.Reflection;

namespace StandInServer.World;

/// <summary>The world a client finds without any scenario: enough to start and reach the lobby.</summary>
public sealed partial class DefaultWorld
{
    private DefaultWorld(StandInGameServer server) => Server = server;

    public StandInGameServer Server { get; }

    internal static DefaultWorld Install(StandInGameServer server)
    {
        var world = new DefaultWorld(server);
        world.InstallBuiltIns();
        foreach (var type in typeof(DefaultWorld).Assembly.GetTypes()
                     .Where(t => typeof(IWorldModule).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var module = (IWorldModule)Activator.CreateInstance(type, nonPublic: true)!;
            module.Install(world);
        }
        return world;
    }

    private void InstallBuiltIns()
    {
    }
}
