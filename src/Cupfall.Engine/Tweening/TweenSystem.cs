using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tweening;

/// <summary>
/// Runs every tween of a loop once a frame, after routines and before LateUpdate, in the order they were
/// made, so tweens that end in the same frame complete in that order. A tween made during this pass
/// first moves next frame. Running tweens allocate nothing, and those started by <see cref="Play{T}"/> are
/// reused once they end, so a game that keeps animating the same kinds of values makes no garbage.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _running = [];
    private readonly List<Tween> _free = [];
    private readonly ILog _log;
    private bool _needsCompaction;

    internal TweenSystem(ILog log) => _log = log;

    /// <summary>Tweens that are still running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
            {
                n += t.IsActive ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="tween"/>; it first moves on the next tween pass.</summary>
    public TTween Add<TTween>(TTween tween) where TTween : Tween
    {
        _running.Add(tween);
        return tween;
    }

    /// <summary>Animates any value: read by <paramref name="getter"/> when the delay ends, written by <paramref name="setter"/>.</summary>
    public Tween<T> To<T>(EngineObject? target, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) =>
        Add(new Tween<T>(target, getter, setter, to, duration, lerp));

    /// <summary>Animates a value of <paramref name="state"/> through a getter and setter that are handed it; with
    /// static lambdas the tween is the only allocation.</summary>
    public Tween<T> To<T>(EngineObject? target, object state, Func<object, T> getter, Action<object, T> setter, T to, float duration, Func<T, T, float, T> lerp) =>
        Add(new Tween<T>(target, state, getter, setter, to, duration, lerp));

    /// <summary>
    /// As <see cref="To{T}(EngineObject?, object, Func{object, T}, Action{object, T}, T, float, Func{T, T, float, T})"/>,
    /// on a tween this system made before and took back when it ended: nothing is handed out to keep, so after
    /// the first few a steady game allocates nothing for it. Stop it with <see cref="Kill"/> on its target.
    /// </summary>
    public void Play<T>(EngineObject? target, object state, Func<object, T> getter, Action<object, T> setter, T to, float duration, Func<T, T, float, T> lerp, Ease ease, float delay = 0f)
    {
        var tween = TakeFree<T>() ?? MakeReusable<T>();
        tween.Reuse(target, state, getter, setter, to, duration, lerp).SetEase(ease).SetDelay(delay);
        _running.Add(tween);
    }

    /// <summary>
    /// Makes sure at least <paramref name="count"/> tweens of <typeparamref name="T"/> wait for <see cref="Play{T}"/>:
    /// for a screen to call as it loads, so that its first animations in play make no garbage either.
    /// </summary>
    public void Prewarm<T>(int count)
    {
        // Those still running (or ended and not yet taken back) count too: they come back to the pool, and a
        // screen loaded again and again must not add to it each time.
        var reusable = 0;
        foreach (var t in _free)
        {
            reusable += t is Tween<T> ? 1 : 0;
        }

        foreach (var t in _running)
        {
            reusable += t is Tween<T> { Recycles: true } ? 1 : 0;
        }

        for (; reusable < count; reusable++)
        {
            _free.Add(MakeReusable<T>());
        }

        _running.EnsureCapacity(_running.Count + _free.Count);
    }

    /// <summary>Tweens kept for reuse (for tests and benchmarks).</summary>
    public int FreeCount => _free.Count;

    private Tween<T> MakeReusable<T>()
    {
        var tween = new Tween<T>(null, s_noState, static _ => default!, static (_, _) => { }, default!, 0f, static (a, _, _) => a) { Recycles = true };
        tween.Release();
        // Room for every reusable tween to come back, made now rather than when they end in play.
        _free.EnsureCapacity(++_reusable);
        return tween;
    }

    private static readonly object s_noState = new();
    private int _reusable;

    private Tween<T>? TakeFree<T>()
    {
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_free[i] is Tween<T> tween)
            {
                _free[i] = _free[^1];
                _free.RemoveAt(_free.Count - 1);
                return tween;
            }
        }

        return null;
    }

    public Tween<float> Float(EngineObject? target, float from, float to, float duration, Action<float> setter) =>
        Add(new Tween<float>(target, null, setter, to, duration, Lerps.Float).From(from));

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public void KillAll()
    {
        foreach (var t in _running)
        {
            t.Kill();
        }
    }

    public bool IsTweening(EngineObject target)
    {
        foreach (var t in _running)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void Update(GameTime time)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            bool keep;
            var probe = AllocationProbe.Begin();
            try
            {
                keep = tween.Advance(time.DeltaTime, time.UnscaledDeltaTime);
                AllocationProbe.End(probe, tween.Target?.GetType() ?? typeof(TweenSystem), "tween", tween.GetType());
            }
            catch (Exception e)
            {
                // A faulty callback stops its own tween; the others go on.
                _log.Error($"Exception in a tween: {e}");
                tween.Kill();
                keep = false;
            }

            _needsCompaction |= !keep;
        }

        if (_needsCompaction)
        {
            _needsCompaction = false;
            Compact();
        }
    }

    /// <summary>Drops the ended tweens, keeping the order of the others, and takes back those nobody holds.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.IsActive)
            {
                _running[kept++] = tween;
            }
            else if (tween.Recycles)
            {
                tween.Release();
                _free.Add(tween);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }
}
