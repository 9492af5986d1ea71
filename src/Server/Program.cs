namespace Brigade.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brigade game server: not yet serving.");
        return 0;
    }
}
