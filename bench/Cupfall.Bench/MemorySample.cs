using System.Diagnostics;
using Cupfall.Engine.Raylib;

namespace Cupfall.Bench;

/// <summary>
/// One point of a run's memory curve: the working set, the managed heap after a full collection, the C heap
/// (held from the system and in use) and what the renderer holds on the GPU. A managed leak shows in the
/// managed heap, a native one in the C heap's use or the holdings, a heap that keeps freed memory in held only.
/// </summary>
internal readonly record struct MemorySample(int After, double Seconds, double WorkingSetMb, double ManagedMb, double NativeHeldMb, double NativeInUseMb, double GcCommittedMb, double AnonMb, double FileMb, RendererHoldings? Holdings, int GiveBacks)
{
    private const double Mb = 1024.0 * 1024;

    public static MemorySample Take(int after, double seconds, RaylibRenderer? renderer)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var managed = GC.GetTotalMemory(forceFullCollection: true) / Mb;
        using var process = Process.GetCurrentProcess();
        var native = NativeHeapUsage.Now();
        var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / Mb;
        var (anon, file) = ResidentParts();
        return new MemorySample(after, seconds, process.WorkingSet64 / Mb, managed, (native?.HeldBytes ?? 0) / Mb, (native?.InUseBytes ?? 0) / Mb, committed, anon, file, renderer?.Holdings, renderer?.HeapGiveBacks ?? 0);
    }

    /// <summary>Anonymous and file-backed resident memory (Linux), which split heaps from mapped libraries.</summary>
    private static (double Anon, double File) ResidentParts()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return (0, 0);
        }

        double Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal)) is { } line
                && double.TryParse(line[name.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out var kb) ? kb / 1024 : 0;
        var text = File.ReadAllLines(status);
        return (Field(text, "RssAnon:"), Field(text, "RssFile:") + Field(text, "RssShmem:"));
    }

    /// <summary>The GL driver's live textures, largest counts first (a window run only).</summary>
    public static string TextureCensus()
    {
        var census = GlTextureCensus.Take(200_000);
        return $"GL textures alive: {census.Values.Sum()} (" + string.Join(", ", census.OrderByDescending(c => c.Value).Take(8).Select(c => $"{c.Value}× {c.Key.Width}x{c.Key.Height}")) + ")";
    }

    public override string ToString() =>
        $"memory after {After,5} ({Seconds,5:F0} s): working set {WorkingSetMb,5:F0} MB ({AnonMb:F0} anonymous, {FileMb:F0} mapped files), managed {ManagedMb,5:F1} MB of {GcCommittedMb:F0} committed, C heap {NativeInUseMb,5:F0} MB in use of {NativeHeldMb,5:F0} MB held" +
        (Holdings is { } h ? $"; renderer holds {h}; heap given back {GiveBacks} times" : "");
}
