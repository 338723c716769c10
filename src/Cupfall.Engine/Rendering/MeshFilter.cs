using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh was made for this object alone and is released with it (its upload is freed).</summary>
    public bool OwnsMesh { get; set; }

    protected override void OnDestroy()
    {
        if (OwnsMesh)
        {
            Mesh?.Release();
        }
    }
}
