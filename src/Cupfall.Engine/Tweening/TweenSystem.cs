using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tweening;

/// <summary>
/// Runs every tween of a loop once a frame, after routines and before LateUpdate, in the order they were
/// made, so tweens that end in the same frame complete in that order. A tween made during this pass
/// first moves next frame. Running tweens allocate nothing.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _running = [];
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
            try
            {
                keep = tween.Advance(time.DeltaTime, time.UnscaledDeltaTime);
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
            _running.RemoveAll(s_finished);
        }
    }

    private static readonly Predicate<Tween> s_finished = static t => !t.IsActive;
}
