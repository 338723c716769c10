using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cupfall.CourseBuilder;

/// <summary>Entries the built-in bundles share in form: copies of the app's course pictures and material files.</summary>
internal static class BuiltInAssets
{
    private static readonly string[] s_pictures = ["green", "rough", "wood"];

    /// <summary>Copies the course pictures (green, rough, wood) from <paramref name="pictureFolder"/> to "textures/".</summary>
    public static void AddPictures(SortedDictionary<string, byte[]> entries, string pictureFolder)
    {
        foreach (var picture in s_pictures)
        {
            entries[$"textures/{picture}.png"] = File.ReadAllBytes(Path.Combine(pictureFolder, picture + ".png"));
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
