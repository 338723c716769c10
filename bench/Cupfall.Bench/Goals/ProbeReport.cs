using System.Reflection;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Bench.Goals;

/// <summary>Prints what <see cref="AllocationProbe"/> counted: the parts of a frame that allocated, most first.</summary>
internal static class ProbeReport
{
    public static void Print(string heading, IReadOnlyList<KeyValuePair<AllocationProbe.Key, AllocationProbe.Tally>> parts, int frames)
    {
        Console.WriteLine($"  where {heading} allocated ({parts.Sum(p => p.Value.Bytes)} bytes in {frames} frames):");
        foreach (var (key, tally) in parts.Take(15))
        {
            Console.WriteLine($"    {tally.Bytes,9} B in {tally.Runs,5} runs  {key.Owner.Name} {key.Part}{Which(key.Which)}");
        }
    }

    private static string Which(object? which) => which switch
    {
        null => "",
        Type t => $" {Name(t)}",
        MethodInfo m => $" {Name(m.DeclaringType)}.{m.Name}",
        _ => $" {which}",
    };

    // Compiler-made types (iterators, closures) are named inside the type that wrote them.
    private static string Name(Type? t) => t is null ? "?" : t.DeclaringType is { } outer ? $"{Name(outer)}+{t.Name}" : t.Name;
}
