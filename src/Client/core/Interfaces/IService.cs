namespace Orbis.Interfaces;

/// <summary>An adapter to one outside back-end or server, started once at start-up.</summary>
public interface IService
{
    Task Initialize();
}
