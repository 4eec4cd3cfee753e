using Desktop.Demo;
using Engine;
using Engine.MonoGame;

namespace Desktop;

/// <summary>
/// Composition root: the engine host, the window back end around it, and the scenes it shows.
/// To start something else, register its scenes in <see cref="RegisterScenes"/> and name the first one.
/// </summary>
public static class DesktopApp
{
    public static int Run(DesktopOptions options)
    {
        using var host = new GameHost(HostOptions());
        var client = new EngineWindowClient(host, _ => host.Scenes.Load(RegisterScenes(host, options)));
        var window = WindowHost.Open(options.Window, client);
        using var _ = window;
        try
        {
            window.RunLoop();
        }
        finally
        {
            if (options.Window.FrameReport) Console.WriteLine($"video-driver {window.VideoDriver}{Environment.NewLine}{window.Stats.Report()}");
        }
        return window.FailedScreenshots.Count == 0 && window.ScriptFailures.Count == 0 ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static GameHostOptions HostOptions() => new()
    {
        AppName = "Holdem",
        ConfigFolderEnvironmentVariable = "HOLDEM_CONFIG_DIR",
        // the demonstration keeps nothing between runs
        PersistPreferences = false,
        Log = new StdoutLog(),
    };

    /// <summary>Registers every scene and returns the name of the first.</summary>
    private static string RegisterScenes(GameHost host, DesktopOptions options)
    {
        DemoScene.Register(host, options.DemoElements);
        return DemoScene.Name;
    }

    /// <summary>Information on stdout (what a test follows), warnings and errors on stderr.</summary>
    private sealed class StdoutLog : IEngineLog
    {
        public void Info(string message) => Console.Out.WriteLine("[info] " + message);

        public void Warning(string message) => Console.Error.WriteLine("[warn] " + message);

        public void Error(string message, Exception? exception = null) =>
            Console.Error.WriteLine(exception is null ? "[error] " + message : "[error] " + message + ": " + exception);
    }
}
