using System.Reflection;
using System.Runtime.CompilerServices;
using Tidelight.Engine.Core;

namespace Tidelight.Desktop;

/// <summary>
/// Compiles the game's own methods on a worker thread while the window opens and the title shows, so the first
/// seconds of a level do not stop for the just-in-time compiler each time a new piece of code runs. Only compiling,
/// never running: no game state is touched. Generic methods, whose shape depends on how they are called, are left to
/// the usual compiler.
/// </summary>
internal static class JitWarmup
{
    /// <summary>A library the game stands on, by its assembly name, or null when it cannot be loaded.</summary>
    public static Assembly? Library(string name)
    {
        try
        {
            return Assembly.Load(name);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    public static Thread Start(params Assembly?[] assemblies)
    {
        var present = assemblies.OfType<Assembly>().ToArray();
        var thread = new Thread(() => Compile(present)) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Compile(Assembly[] assemblies)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception)
                    {
                        // A method that cannot be prepared ahead is compiled when it first runs, as always.
                    }
                }
            }
        }
        Log.Info($"Compiled {compiled} of the game's methods ahead of play");
    }
}
