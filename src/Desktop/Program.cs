/*
 * Takes the program from its arguments to an exit code. Options, environment settings and the
 * screenshot path are checked in turn, each failure ending the run with a message on stderr,
 * before the heap trimming starts and either the demonstration or the client runs. Exceptions from
 * that run are turned into exit codes here.
 */
using Engine.MonoGame;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"HoldemDesktop: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadOptions;
        }
        var options = parsed.Options!;
        // Help is answered before the environment is checked, so a bad server setting cannot block
        // it.
        if (options.Help)
        {
            Console.Out.Write(OptionParser.Usage());
            return ExitCodes.Ok;
        }
        if (ServerSettings.Problem(System.Environment.GetEnvironmentVariable) is { } setting)
        {
            Console.Error.WriteLine($"HoldemDesktop: {setting}");
            return ExitCodes.BadOptions;
        }
        if (options.Window.ScreenshotPath is { } shot && ScreenshotFile.Problem(shot) is { } problem)
        {
            Console.Error.WriteLine($"HoldemDesktop: {problem}");
            return ExitCodes.Failure;
        }
        NativeHeapTrim.Start();
        try
        {
            // Asking for extra elements selects the demonstration even without --demo, though
            // "--demo-elements 0" does not.
            return options.Demo || options.DemoElements > 0 ? DesktopApp.Run(options) : ClientStartup.Run(options, options.LocalServer);
        }
        catch (ScriptFormatException e)
        {
            Console.Error.WriteLine($"HoldemDesktop: {e.Message}");
            return ExitCodes.BadOptions;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"HoldemDesktop: {e.Message}");
            return ExitCodes.NoDisplay;
        }
        catch (FontNotFoundException e)
        {
            Console.Error.WriteLine($"HoldemDesktop: {e.Message}");
            return ExitCodes.Failure;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The expected failures above print only their message; this one prints the whole
            // exception with its stack trace. Running out of memory is let through and ends the
            // process unhandled.
            Console.Error.WriteLine($"HoldemDesktop: stopped by an unexpected error: {e}");
            return ExitCodes.Failure;
        }
    }
}

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadOptions = 2;
    public const int NoDisplay = 3;
}
