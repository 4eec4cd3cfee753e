namespace StandInServer;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("The stand-in game server is not built yet.");
        return 0;
    }
}
