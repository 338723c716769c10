using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>A directional light shining along its object's forward axis. The brightest enabled one lights the scene.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => Loop.Graphics.Register(this);

    protected override void OnDisable() => Loop.Graphics.Unregister(this);
}
