using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cupfall.Engine.Platform;

/// <summary>
/// Compiles the methods of the game's own assemblies before their first call, on one background thread of low
/// priority: without it a screen's first use of a code path (a pop-up's first opening, the first shot) stops
/// its frame while the runtime compiles it. Methods that cannot be compiled ahead (open generics, abstract
/// ones) are left to their first call, as before. Once per process.
/// </summary>
public static class CodeWarmUp
{
    private static int s_started;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; does nothing when it was
    /// started already. <paramref name="done"/> (on the warm-up thread) gets how many methods were compiled.</summary>
    public static void Start(IReadOnlyList<Assembly> assemblies, Action<int>? done = null)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        if (Interlocked.Exchange(ref s_started, 1) == 1)
        {
            return;
        }

        var thread = new Thread(() => done?.Invoke(CompileAllSafely(assemblies)))
        {
            IsBackground = true,
            Name = "code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    /// <summary>The warm-up thread's body: a fault of any kind ends the warm-up, never the app (the code it did
    /// not reach compiles at its first call, as it always did).</summary>
    private static int CompileAllSafely(IReadOnlyList<Assembly> assemblies)
    {
        try
        {
            return CompileAll(assemblies);
        }
#pragma warning disable CA1031 // Nothing the warm-up meets may end the process from a background thread.
        catch (Exception)
#pragma warning restore CA1031
        {
            return 0;
        }
    }

    /// <summary>Compiles what can be compiled ahead; returns how many methods were.</summary>
    public static int CompileAll(IReadOnlyList<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
                    {
                        continue;
                    }

                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException
                        or BadImageFormatException or TypeLoadException or MemberAccessException or IOException)
                    {
                        // Left to its first call, which compiles it as it always did.
                    }
                }
            }
        }

        return compiled;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
