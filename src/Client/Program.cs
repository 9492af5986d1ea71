namespace Brigade.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Brigade: the game window is not built yet; the engine, server link and game server are being laid down.");
        return 0;
    }
}
