using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cupfall.Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Sends raylib's own lines ("IMAGE: Data loaded successfully…") into our log instead of its printf to
/// standard output, where they would mix with a script's prints: its information as information, its
/// warnings and errors as ours, each as "raylib: " and the line, escaped like any outside text.
/// </summary>
public static class RaylibNativeLog
{
    public const string Prefix = "raylib: ";

    private static readonly Lock s_gate = new();
    private static ILog? s_log;
    private static bool s_installed;

    /// <summary>Routes raylib's lines into <paramref name="log"/> until the returned scope ends; lines
    /// raylib writes after that are dropped.</summary>
    public static IDisposable RouteTo(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        lock (s_gate)
        {
            Volatile.Write(ref s_log, log);
            if (!s_installed)
            {
                unsafe
                {
                    Rl.SetTraceLogCallback(&OnTraceLine);
                }

                s_installed = true;
            }
        }

        return new Route(log);
    }

    /// <summary>Our level for a raylib level: trace, debug and info are information; fatal is an error.</summary>
    internal static LogLevel LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnTraceLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code: that would end the process.
        try
        {
            if (Volatile.Read(ref s_log) is { } log)
            {
                log.Write(LevelOf(level), Prefix + LogText.Outside(Logging.GetLogMessage((nint)format, (nint)args)));
            }
        }
        catch (Exception)
        {
            // A line that cannot be formatted or written is lost; the game goes on.
        }
    }

    private sealed class Route(ILog log) : IDisposable
    {
        public void Dispose()
        {
            lock (s_gate)
            {
                // A later route (another run in the same process) keeps its log.
                Interlocked.CompareExchange(ref s_log, null, log);
            }
        }
    }
}
