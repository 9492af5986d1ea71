using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's own code on a worker thread while the preloader pauses, so
/// that building the first screens finds it compiled instead of compiling it on the frame thread: without
/// it, building home alone compiled for about 40 ms after the pause. The preloader's and home's code goes first.
/// </summary>
public static class CompileAhead
{
    /// <summary>Starts compiling on a worker thread; the task ends with the number of methods compiled.</summary>
    public static Task<int> Start() => Task.Run(() => Compile(typeof(CompileAhead).Assembly));

    static int Compile(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        int compiled = 0;
        foreach (var type in types.OrderBy(t => First(t) ? 0 : 1))
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
                {
                    // A method the runtime will not compile ahead is compiled on first use, as without this.
                }
            }
        }
        return compiled;
    }

    static bool First(Type type) => type.Name.StartsWith("Preloader", StringComparison.Ordinal) || type.Name.StartsWith("Home", StringComparison.Ordinal);
}
