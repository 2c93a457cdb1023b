using System.Reflection;
using System.Runtime.CompilerServices;

namespace TramTangle.Game;

/// <summary>
/// Compiles the game's code on a background thread, once per process, so that the first time a
/// path runs (the first change of level above all: the old scene's teardown, the load, what a
/// later level shows) it does not wait for the compiler. Nothing runs: a method is only made
/// ready, and one already compiled is skipped at once. The game's behaviour does not depend on it
/// in any way; only how soon code first runs at full speed.
/// </summary>
public static class CodeWarmer
{
    private static int started;

    /// <summary>Set when every method of the assemblies has been made ready (for tests and measurements).</summary>
    public static ManualResetEventSlim Done { get; } = new(false);

    /// <summary>Starts the warming of the given assemblies' methods, unless it was started before.</summary>
    public static void StartOnce(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var types = assemblies.SelectMany(TypesOf).ToArray();
        // A few threads, each taking every n-th type, so the warming is over before a first level
        // is usually done; half the cores at most, so the game's own thread is not crowded out.
        var threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var left = threads;
        for (var t = 0; t < threads; t++)
        {
            var first = t;
            var thread = new Thread(() =>
            {
                try
                {
                    for (var i = first; i < types.Length; i += threads) WarmType(types[i]);
                }
                finally
                {
                    if (Interlocked.Decrement(ref left) == 0) Done.Set();
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "Code warmer",
            };
            thread.Start();
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static void WarmType(Type type)
    {
        // Open generic code is compiled per instantiation, which only use can choose.
        if (type.ContainsGenericParameters || type.IsInterface) return;
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        }
        catch (Exception)
        {
            return;
        }
        foreach (var method in methods)
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            var flags = method.MethodImplementationFlags;
            if ((flags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || method.GetMethodBody() == null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception)
            {
                // A method the runtime cannot prepare ahead is compiled when it first runs, as before.
            }
        }
    }
}
