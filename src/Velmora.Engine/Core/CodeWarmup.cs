using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Core;

/// <summary>
/// Compiles the methods of whole assemblies on a background thread. Code met for the first time
/// in a frame (a scene being built, a race starting) would otherwise wait for the compiler there;
/// started while a menu is up, most of it is ready before it is needed.
/// </summary>
public static class CodeWarmup
{
    private static readonly HashSet<Assembly> Started = new();
    private static readonly List<Thread> Threads = new();

    /// <summary>Starts compiling the assemblies not started before; returns at once.</summary>
    public static void Begin(params Assembly[] assemblies)
    {
        Assembly[] fresh;
        lock (Started) fresh = assemblies.Where(Started.Add).ToArray();
        if (fresh.Length == 0) return;
        var thread = new Thread(() => Compile(fresh)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        lock (Started) Threads.Add(thread);
        thread.Start();
    }

    /// <summary>Waits for the compiling started so far (tests and benchmarks).</summary>
    public static bool Wait(TimeSpan timeout)
    {
        Thread[] threads;
        lock (Started) threads = Threads.ToArray();
        var end = DateTime.UtcNow + timeout;
        return threads.All(t => t.Join(Max(TimeSpan.Zero, end - DateTime.UtcNow)));
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static void Compile(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            catch (Exception)
            {
                continue;
            }

            foreach (var type in types)
            {
                // Open generic code has no machine code of its own until used with its types.
                if (type is null || type.ContainsGenericParameters) continue;
                MethodBase[] methods;
                try
                {
                    methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
                }
                catch (Exception)
                {
                    continue;
                }

                foreach (var method in methods)
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception)
                    {
                        // Whatever the runtime cannot prepare ahead (a missing optional library, say)
                        // is compiled when first called; a warm-up must never take the game down.
                    }
                }
            }
        }
    }
}
