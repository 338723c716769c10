using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The C heap as glibc counts it (every arena): bytes it holds from the system and bytes in use. Memory
/// measurements set these beside the managed heap and the working set, to tell a native leak (in use grows)
/// from a heap that keeps what was freed (held grows, in use does not). Null off glibc.
/// </summary>
public static partial class NativeHeapUsage
{
    public readonly record struct Sample(long HeldBytes, long InUseBytes);

    public static Sample? Now()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var info = mallinfo2();
            return new Sample((long)(info.Arena + info.Hblkhd), (long)(info.Uordblks + info.Hblkhd));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();
}
