namespace Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("The desktop client arrives with the window back end.");
        return 0;
    }
}
