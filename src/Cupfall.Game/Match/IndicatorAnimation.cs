using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;

namespace Cupfall.Game.Match;

/// <summary>
/// The touch hint's fade and scale, begun anew on every frame that asks for it: each begin starts from the
/// current values towards the targets over the duration, with the animation facility's default curve. Kept
/// in one reusable object, so a frame that begins it allocates nothing. The hint's look is the material of
/// its renderer (alpha) and its object's scale.
/// </summary>
internal sealed class IndicatorAnimation
{
    private GameObject? _target;
    private Renderer? _renderer;
    private float _fromAlpha;
    private float _toAlpha;
    private Vector3 _fromScale;
    private Vector3 _toScale;
    private float _duration;
    private float _elapsed;
    private bool _running;

    public void Begin(GameObject? target, float alpha, float scale, float duration)
    {
        if (target is null || !target.IsAlive)
        {
            _running = false;
            return;
        }

        if (target != _target)
        {
            _target = target;
            _renderer = target.GetComponentInChildren<Renderer>(includeInactive: true);
        }

        _fromAlpha = _renderer?.Material?.Color.A ?? 1f;
        _toAlpha = alpha;
        _fromScale = target.Transform.LocalScale;
        _toScale = new Vector3(scale);
        _duration = duration;
        _elapsed = 0f;
        _running = true;
    }

    public void Advance(float deltaTime)
    {
        if (!_running || _target is null || !_target.IsAlive)
        {
            return;
        }

        _elapsed += deltaTime;
        var t = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        var eased = Easing.Evaluate(Easing.Default, t);
        if (_renderer?.Material is { } material)
        {
            material.Color = material.Color.WithAlpha(_fromAlpha + (_toAlpha - _fromAlpha) * eased);
        }

        _target.Transform.LocalScale = Vector3.Lerp(_fromScale, _toScale, eased);
        _running = t < 1f;
    }
}
