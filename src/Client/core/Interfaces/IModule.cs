namespace Orbis.Interfaces;

/// <summary>Marker of the framework modules that the start-up coordinator owns.</summary>
public interface IModule
{
}
