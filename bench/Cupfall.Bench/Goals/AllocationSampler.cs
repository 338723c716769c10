using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Cupfall.Bench.Goals;

/// <summary>
/// Which types a piece of work allocates: the runtime reports one allocation in about every 100 KB (with the
/// type's name), so a long enough run names what a frame allocates. For finding a goal's misses, not for
/// measuring them.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private volatile bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventId != AllocationTickEvent || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 0;
        _bytes.AddOrUpdate(type, amount, (_, n) => n + amount);
    }

    public void Start() => _on = true;

    public void Stop() => _on = false;

    /// <summary>The sampled types, most bytes first.</summary>
    public void Print(string heading)
    {
        Console.WriteLine($"  allocated types sampled ({heading}):");
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(12))
        {
            Console.WriteLine($"    {bytes / 1024,8} KB  {type}");
        }

        _bytes.Clear();
    }
}
