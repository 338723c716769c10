using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Something drawn in the 3D pass: a mesh with a material at a world matrix. Enabled renderers on active
/// objects are drawn by every camera whose culling mask holds their object's layer.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Shared with every renderer that uses it.</summary>
    public Material? Material { get; set; }

    /// <summary>Culled by their bounding sphere; lines and trails are drawn whenever they have points.</summary>
    internal virtual bool CanBeCulled => true;

    /// <summary>The mesh to draw this frame, or null for nothing.</summary>
    internal abstract Mesh? CurrentMesh { get; }

    internal virtual Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>Lets camera-facing geometry turn to the view before it is drawn.</summary>
    internal virtual void PrepareForView(in CameraView view)
    {
    }

    protected sealed override void OnEnable() => Loop.Graphics.Register(this);

    protected sealed override void OnDisable() => Loop.Graphics.Unregister(this);
}
