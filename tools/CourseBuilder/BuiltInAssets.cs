using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cupfall.CourseBuilder;

/// <summary>Entries the built-in bundles share in form: the app's course pictures (shrunk) and material files.</summary>
internal static class BuiltInAssets
{
    private static readonly string[] s_pictures = ["green", "rough", "wood"];

    /// <summary>The course pictures (green, rough, wood) from <paramref name="pictureFolder"/> as "textures/", copied
    /// or shrunk (<see cref="PictureShrinker"/>; copied as they are, the three outweigh the rest of a bundle). The
    /// practice green keeps them whole: its close camera shows the halved ones shimmering under the software
    /// renderer's nearest-level filter.</summary>
    public static void AddPictures(SortedDictionary<string, byte[]> entries, string pictureFolder, bool shrink)
    {
        foreach (var picture in s_pictures)
        {
            var bytes = File.ReadAllBytes(Path.Combine(pictureFolder, picture + ".png"));
            entries[$"textures/{picture}.png"] = shrink ? PictureShrinker.Shrink(bytes) : bytes;
        }
    }

    /// <summary>Writes "materials/<paramref name="name"/>.mat": a shader, optional colours and a tiled picture.</summary>
    public static void Material(SortedDictionary<string, byte[]> entries, string name, string shader, string? color = null, string? texture = null,
        float tiling = 1, string? secondary = null, float[]? scroll = null)
    {
        var node = new JsonObject { ["shader"] = shader };
        if (scroll is not null)
        {
            node["scroll"] = new JsonArray(scroll[0], scroll[1]);
        }

        if (color is not null)
        {
            node["color"] = color;
        }

        if (secondary is not null)
        {
            node["secondaryColor"] = secondary;
        }

        if (texture is not null)
        {
            node["texture"] = $"textures/{texture}.png";
            node["tiling"] = new JsonArray(tiling, tiling);
        }

        entries[$"materials/{name}.mat"] = JsonSerializer.SerializeToUtf8Bytes(node);
    }
}
