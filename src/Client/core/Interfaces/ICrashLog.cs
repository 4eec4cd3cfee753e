namespace Orbis.Interfaces;

/// <summary>A crash-report back-end that <see cref="Orbis.CrashLog.CrashLogModule"/> forwards to.</summary>
public interface ICrashLog : IModule
{
    Task Initialize();

    void Log(string message);

    void Log(Exception exception);

    void SetUserId(string userId);
}
