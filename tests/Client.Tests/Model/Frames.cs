using System.Collections;
using System.Diagnostics;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// Runs a frame routine to its end the way the game loop does: null resumes it on the next frame,
/// a wait for seconds after that much game time, a nested routine when it has ended. The limit is the
/// one of <see cref="Waiting"/>.
/// </summary>
static class Frames
{
    public static int Run(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                (stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case null:
                case WaitSeconds:
                    break;
                case WaitUntil until:
                    while (!until.Condition())
                    {
                        Frame(ref frames, watch);
                    }
                    continue;
                default:
                    throw new InvalidOperationException("unexpected yield: " + top.Current);
            }
            Frame(ref frames, watch);
        }
        return frames;
    }

    static void Frame(ref int frames, Stopwatch watch)
    {
        frames++;
        Waiting.Check(watch, $"the routine to end ({frames} frames so far)");
        Thread.Sleep(1);
    }
}
