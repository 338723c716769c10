using System.Runtime.InteropServices;

namespace Cupfall.Engine.Hosting;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request to quit, so the app leaves through its quit path (and saves)
/// instead of being torn down mid-frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public QuitSignals()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; Ctrl+C is still handled.
            }
        }
    }

    public bool Requested => _requested;

    public string? Reason { get; private set; }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        Request("Ctrl+C");
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Request(context.Signal.ToString());
    }

    private void Request(string reason)
    {
        Reason ??= reason;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
