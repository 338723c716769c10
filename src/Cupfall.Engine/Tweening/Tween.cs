using Cupfall.Engine.Core;

namespace Cupfall.Engine.Tweening;

/// <summary>
/// One running animation of a value. It waits out its delay, reads its start value, then eases towards its
/// end over its duration in game time (or real time when asked). It dies with its target, and a killed
/// tween neither moves again nor calls its completion. Settings return the tween, so they chain.
/// </summary>
public abstract class Tween
{
    private Action<float>? _onUpdate;
    private Action? _onComplete;
    // Summed in double: frame deltas added up in float fall short of the end by a rounding error.
    private double _elapsed;
    private bool _begun;

    protected Tween(EngineObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object the tween animates; when it is destroyed, the tween stops.</summary>
    public EngineObject? Target { get; private set; }

    public float Duration { get; private set; }

    /// <summary>Made by <see cref="TweenSystem.Play{T}"/>: nobody holds it, so the system takes it back once it ends.</summary>
    internal bool Recycles { get; set; }

    /// <summary>Starts the tween afresh, as if just made, for a reused one.</summary>
    private protected void Restart(EngineObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Delay = 0f;
        Ease = Easing.Default;
        UsesRealTime = false;
        IsActive = true;
        IsComplete = false;
        _onUpdate = null;
        _onComplete = null;
        _elapsed = 0;
        _begun = false;
    }

    /// <summary>Lets go of what an ended tween points at, so a kept tween holds no dead object.</summary>
    internal virtual void Release()
    {
        Target = null;
        _onUpdate = null;
        _onComplete = null;
    }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>Real (unscaled) seconds instead of game seconds.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    /// <summary>Called after every step with the eased progress (0 to 1, beyond for overshooting curves).</summary>
    public Tween OnUpdate(Action<float> handler)
    {
        _onUpdate += handler;
        return this;
    }

    public Tween OnComplete(Action handler)
    {
        _onComplete += handler;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && IsTargetAlive)
        {
            if (!_begun)
            {
                _begun = true;
                Begin();
            }

            Finish();
            return;
        }

        IsActive = false;
    }

    private bool IsTargetAlive => Target is null || Target.IsAlive;

    /// <summary>Moves the tween on by one frame; false once it is over.</summary>
    internal bool Advance(float gameDelta, float realDelta)
    {
        if (!IsActive)
        {
            return false;
        }

        if (!IsTargetAlive)
        {
            IsActive = false;
            return false;
        }

        _elapsed += UsesRealTime ? realDelta : gameDelta;
        if (_elapsed < Delay)
        {
            return true;
        }

        if (!_begun)
        {
            _begun = true;
            Begin();
        }

        var t = Duration <= 0 ? 1f : (float)((_elapsed - Delay) / Duration);
        if (t >= 1f)
        {
            Finish();
            return false;
        }

        var eased = Easing.Evaluate(Ease, t);
        Apply(eased);
        _onUpdate?.Invoke(eased);
        return IsActive;
    }

    private void Finish()
    {
        Apply(1f);
        IsActive = false;
        IsComplete = true;
        _onUpdate?.Invoke(1f);
        _onComplete?.Invoke();
    }

    /// <summary>Reads the start value, once the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for an eased progress.</summary>
    protected abstract void Apply(float eased);
}

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, through a getter, a setter and an interpolation. The
/// getter and setter are closures, or take a state object (static lambdas then make no garbage per tween).
/// </summary>
public sealed class Tween<T> : Tween
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private object? _state;
    private Func<object, T>? _stateGetter;
    private Action<object, T>? _stateSetter;
    private Func<T, T, float, T> _lerp;
    private T _to;
    private T _from;
    private bool _hasFrom;

    public Tween(EngineObject? target, Func<T>? getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _to = to;
        _from = to;
        _hasFrom = getter is null;
    }

    /// <summary>A tween whose getter and setter are handed <paramref name="state"/> (the object whose value moves).</summary>
    public Tween(EngineObject? target, object state, Func<object, T>? getter, Action<object, T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(target, duration)
    {
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _lerp = lerp;
        _to = to;
        _from = to;
        _hasFrom = getter is null;
    }

    /// <summary>Sets a reused tween up as the state constructor does.</summary>
    internal Tween<T> Reuse(EngineObject? target, object state, Func<object, T>? getter, Action<object, T> setter, T to, float duration, Func<T, T, float, T> lerp)
    {
        Restart(target, duration);
        _getter = null;
        _setter = null;
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _lerp = lerp;
        _to = to;
        _from = to;
        _hasFrom = getter is null;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        _getter = null;
        _setter = null;
        _state = null;
        _stateGetter = null;
        _stateSetter = null;
    }

    public T StartValue => _from;

    public T EndValue => _to;

    /// <summary>Starts from <paramref name="value"/> instead of the value the getter reads when the delay ends.</summary>
    public Tween<T> From(T value)
    {
        _from = value;
        _hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (_hasFrom)
        {
            return;
        }

        if (_getter is not null)
        {
            _from = _getter();
        }
        else if (_stateGetter is not null)
        {
            _from = _stateGetter(_state!);
        }
    }

    protected override void Apply(float eased)
    {
        // The end is set as given: a + (b − a) × 1 can miss b by a rounding step.
        var value = eased == 1f ? _to : _lerp(_from, _to, eased);
        if (_setter is not null)
        {
            _setter(value);
        }
        else
        {
            _stateSetter!(_state!, value);
        }
    }
}
