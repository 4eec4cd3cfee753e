using Engine.MonoGame;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var localServer = args.Contains(ClientStartup.LocalServerOption);
        var demo = args.Contains("--demo");
        var parsed = OptionParser.Parse(args.Where(a => a is not ClientStartup.LocalServerOption and not "--demo").ToArray());
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"HoldemDesktop: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitCodes.BadOptions;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Out.Write(OptionParser.Usage());
            Console.Out.WriteLine($"  {ClientStartup.LocalServerOption,-24} run the stand-in game server in this process and play against it");
            Console.Out.WriteLine($"  {"--demo",-24} show the engine's demonstration scene instead of the client");
            return ExitCodes.Ok;
        }
        try
        {
            return demo || options.DemoElements > 0 ? DesktopApp.Run(options) : ClientStartup.Run(options, localServer);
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
