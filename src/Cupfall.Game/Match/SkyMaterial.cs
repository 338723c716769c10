using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>The match sky: the resource material named "2", a gradient from deep blue overhead to a pale horizon.</summary>
public static class SkyMaterial
{
    public static void Register(GameLoop loop)
    {
        if (loop.Services.TryGet<ResourceMaterials>() is not { } materials)
        {
            materials = new ResourceMaterials();
            loop.Services.Add(materials);
        }

        materials.Register(new Material(CanvasManager.SkyMaterialName, loop.Graphics.Shaders.Find(ShaderLibrary.Sky))
        {
            Color = Color.FromBytes(60, 140, 235),
            SecondaryColor = Color.FromBytes(200, 232, 255),
        });
    }
}
