using Orbis.Interfaces;

namespace Orbis.Log;

/// <summary>The framework's logging module; it takes part in start-up and does no work.</summary>
public class LoggerModule : IModule
{
    private static LoggerModule? _instance;

    public static LoggerModule Instance => _instance ??= new LoggerModule();

    public bool IsInitialized { get; private set; }

    public Task Initialize() => Task.CompletedTask;
}
