using System.Reflection;
using System.Runtime.CompilerServices;

namespace Cupfall.Engine.Core;

/// <summary>
/// Compiles the methods of some types on a worker thread, so that the frame which first runs them (a screen's
/// first Awake, Start and Update) does not stop to compile them. Only code the runtime would compile anyway:
/// generic methods and types still open are left for their first call.
/// </summary>
public static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of <paramref name="types"/> and of the types nested in them (their
    /// lambdas and routines) on a background thread; the task ends with the number of methods compiled.</summary>
    public static Task<int> WarmAsync(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var list = types.Distinct().ToList();
        return Task.Factory.StartNew(() => Warm(list), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Compiles every method of <paramref name="types"/> and their nested types now; returns how many.</summary>
    public static int Warm(IEnumerable<Type> types)
    {
        var seen = new HashSet<Type>();
        var count = 0;
        var pending = new Stack<Type>(types);
        while (pending.TryPop(out var type))
        {
            if (!seen.Add(type) || type.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var nested in type.GetNestedTypes(Declared))
            {
                pending.Push(nested);
            }

            foreach (var method in type.GetMethods(Declared))
            {
                count += Prepare(method) ? 1 : 0;
            }

            foreach (var constructor in type.GetConstructors(Declared))
            {
                count += Prepare(constructor) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // A method the runtime cannot compile ahead is compiled at its first call, as it would have been.
            return false;
        }
    }
}
