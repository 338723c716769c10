using System.Runtime.InteropServices;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The software GL renderer allocates and frees large buffers every frame; with glibc's defaults each of them
/// is a fresh mmap and munmap, which doubles the frame time. Raising the mmap and trim thresholds keeps those
/// buffers in the heap. Elsewhere (another C library, another system) this does nothing.
/// </summary>
internal static partial class GlibcHeap
{
    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;

    public static void KeepLargeBuffersInHeap(ILog log)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var ok = mallopt(MMmapThreshold, 64 * 1024 * 1024) == 1 & mallopt(MTrimThreshold, 256 * 1024 * 1024) == 1;
            if (!ok)
            {
                log.Info("The C library did not take the heap thresholds; drawing may be slower.");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"No glibc heap settings here ({e.GetType().Name}).");
        }
    }

    /// <summary>Returns the heap's free pages to the system (malloc_trim); false where there is no glibc.</summary>
    public static bool GiveBackFreed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
