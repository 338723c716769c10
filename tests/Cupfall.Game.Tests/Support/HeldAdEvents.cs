using Cupfall.Game.Services.Ads.HouseAds;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// Holds the ad network's events until a test lets them go, in the order it chooses, each on a thread of its
/// own (never the test's, which is the game's main thread), and waits for each handler to finish.
/// </summary>
internal sealed class HeldAdEvents : IAdEventDispatcher
{
    private readonly Lock _gate = new();
    private readonly List<(string What, Action Handler)> _held = [];

    /// <summary>Threads on which released handlers ran.</summary>
    public List<int> HandlerThreads { get; } = [];

    public IReadOnlyList<string> Held
    {
        get
        {
            lock (_gate)
            {
                return _held.Select(h => h.What).ToList();
            }
        }
    }

    public void Dispatch(string what, Action handler)
    {
        lock (_gate)
        {
            _held.Add((what, handler));
        }
    }

    /// <summary>Runs the oldest held event named <paramref name="what"/>; fails when there is none.</summary>
    public void Release(string what)
    {
        (string What, Action Handler) next;
        lock (_gate)
        {
            var index = _held.FindIndex(h => h.What == what);
            if (index < 0)
            {
                throw new InvalidOperationException($"No '{what}' event is held; held: [{string.Join(", ", _held.Select(h => h.What))}].");
            }

            next = _held[index];
            _held.RemoveAt(index);
        }

        var thread = new Thread(() =>
        {
            lock (_gate)
            {
                HandlerThreads.Add(Environment.CurrentManagedThreadId);
            }

            next.Handler();
        });
        thread.Start();
        thread.Join();
    }

    /// <summary>Runs every held event in the order they came, including any they raise.</summary>
    public void ReleaseAll()
    {
        while (Held.Count > 0)
        {
            Release(Held[0]);
        }
    }
}
