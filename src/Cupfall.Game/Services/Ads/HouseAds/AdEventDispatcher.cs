using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>How the network hands its events to the app: never on the game's own thread, as a real one does.</summary>
public interface IAdEventDispatcher
{
    /// <param name="what">A short name of the event ("closed", "reward"...), for logs and tests.</param>
    void Dispatch(string what, Action handler);
}

/// <summary>Delivers each event on a pool thread. A handler that throws is logged, never allowed to end the app.</summary>
public sealed class ThreadPoolAdEventDispatcher : IAdEventDispatcher
{
    private readonly ILog _log;
    private readonly Func<bool> _idle;
    private int _pending;

    public ThreadPoolAdEventDispatcher(ILog log)
    {
        _log = log;
        _idle = () => Pending == 0;
    }

    /// <summary>Events handed out and not yet finished.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Waits up to <paramref name="timeout"/> for every event handed out to finish; true when they have.</summary>
    public bool WaitForIdle(TimeSpan timeout) => Pending == 0 || SpinWait.SpinUntil(_idle, timeout);

    public void Dispatch(string what, Action handler)
    {
        Interlocked.Increment(ref _pending);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                _log.Error($"An ad event handler ({what}) failed: {e}");
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }, null);
    }
}
