/*
 * Gets the mesh to draw from a filter that is cached while alive and looked up again otherwise.
 */
namespace Cupfall.Engine.Rendering;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh with <see cref="Renderer.Material"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal override Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || !_filter.IsAlive)
            {
                _filter = GetComponent<MeshFilter>();
            }

            // A released mesh yields null too.
            return _filter?.Mesh is { IsAlive: true } mesh ? mesh : null;
        }
    }
}
