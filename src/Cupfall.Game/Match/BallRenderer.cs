using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Makes a material see-through while something is inside this object's trigger volume, so a ball
/// behind an obstacle stays in view.</summary>
public sealed class BallRenderer : Component
{
    /// <summary>The material whose colour changes.</summary>
    public Material? _meshMaterials;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_meshMaterials is not null)
        {
            _meshMaterials.Color = _meshMaterials.Color with { A = 0.4f };
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_meshMaterials is not null)
        {
            _meshMaterials.Color = Color.White;
        }
    }
}
