using Brigade.Engine;

namespace Brigade.Engine.AtomicWriter;

/// <summary>
/// Usage: writer PATH hang   — starts an atomic write of PATH, says "writing" once data is on its way, then keeps
///                             writing slowly until it is killed.
///        writer PATH TEXT   — replaces PATH with TEXT atomically and exits.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: writer PATH hang|TEXT");
            return 2;
        }
        var path = args[0];
        if (args[1] != "hang")
        {
            AtomicFile.WriteAllText(path, args[1]);
            return 0;
        }
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        AtomicFile.Write(path, stream =>
        {
            stream.Write(chunk);
            stream.Flush();
            Console.Out.WriteLine("writing");
            Console.Out.Flush();
            while (true)
            {
                stream.Write(chunk);
                stream.Flush();
                Thread.Sleep(20);
            }
        });
        return 1;
    }
}
