/*
 * Sets up a scene registry with the engine's component kinds, the value checks for some of their
 * fields, and loaders that turn bundle entries into materials, meshes and surface materials. Each
 * loader recognises its entries by file extension and returns null for other paths, while an entry
 * it does recognise but cannot accept ends in a BundleException naming the bundle and path. The
 * two JSON loaders share ReadJson for strict parsing and Sane for bounding numbers. A material can
 * pull in a texture from the same bundle while it is being loaded.
 */
using System.Text.Json;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// The engine's kinds and asset types for scene files: colliders, rigid bodies, meshes and their renderers,
/// lines and trails, sound sources, lights, cameras and scene lighting; materials ("materials/*.mat", JSON naming a shader), meshes
/// ("meshes/*.mesh", <see cref="MeshFile"/>) and surface materials ("physics/*.phys", JSON).
/// </summary>
public static class EngineSceneKinds
{
    /// <summary>
    /// Fills the given registry and hands the same instance back, so calls can be chained. A field
    /// check is keyed by component type and field name, and the scene reader consults it before a
    /// document exists.
    /// </summary>
    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Kinds.Register<BoxCollider>();
        registry.Kinds.Register<SphereCollider>();
        registry.Kinds.Register<Rigidbody>();
        registry.Kinds.Register<MeshFilter>();
        registry.Kinds.Register<MeshRenderer>();
        registry.Kinds.Register<Light>();
        registry.Kinds.Register<Camera>();
        registry.Kinds.Register<RenderSettings>();
        registry.Kinds.Register<LineRenderer>();
        registry.Kinds.Register<TrailRenderer>();
        registry.Kinds.Register<Audio.AudioSource>();
        // Values the setters refuse are refused with the file, before anything is built.
        registry.Kinds.RequireValue<BoxCollider>(nameof(BoxCollider.Size), v => v is System.Numerics.Vector3 { X: > 0, Y: > 0, Z: > 0 } ? null : "a box needs a positive size on every axis");
        // The pattern matches only a boxed float above zero, so null, 0, NaN and a number of
        // another type all get the objection.
        registry.Kinds.RequireValue<SphereCollider>(nameof(SphereCollider.Radius), v => v is > 0f ? null : "a sphere needs a positive radius");
        registry.Kinds.RequireValue<Rigidbody>(nameof(Rigidbody.Mass), v => v is > 0f ? null : "a body needs a positive mass");
        registry.RegisterAsset(LoadMaterial);
        registry.RegisterAsset(LoadMesh);
        registry.RegisterAsset(LoadPhysicMaterial);
        return registry;
    }

    private static Mesh? LoadMesh(AssetBundle bundle, string path)
    {
        // Null means "not a mesh path" rather than a failure. The comparison is ordinal, so a
        // different letter case in the extension does not match.
        if (!path.EndsWith(MeshFile.Extension, StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            // The asset is named without folder or extension: "meshes/cup.mesh" becomes "cup".
            return MeshFile.Read(Path.GetFileNameWithoutExtension(path), bundle.ReadEntry(path));
        }
        catch (InvalidDataException e)
        {
            throw new BundleException($"bundle {bundle.Name}: the mesh '{path}' is damaged ({e.Message})");
        }
    }

    /// <summary>{"shader": "Cupfall/Lit", "color": "#RRGGBB", "secondaryColor": "#RRGGBB", "texture": "textures/x.png", "tiling": [u, v], "scroll": [u, v]}</summary>
    private static Material? LoadMaterial(AssetBundle bundle, string path)
    {
        if (!path.EndsWith(".mat", StringComparison.Ordinal))
        {
            return null;
        }

        var file = ReadJson<MaterialFile>(bundle, path);
        // Shaders come from the current game loop, so the result depends on which loop is current
        // during loading.
        var shaders = GameLoop.Current.Graphics.Shaders;
        var material = new Material(Path.GetFileNameWithoutExtension(path), shaders.Find(file.Shader ?? ShaderLibrary.Lit));
        // A colour left out of the file becomes white, whereas one that is present but malformed
        // throws inside ParseColor.
        material.Color = ParseColor(bundle, path, file.Color) ?? Color.White;
        material.SecondaryColor = ParseColor(bundle, path, file.SecondaryColor) ?? Color.White;
        // Applied only when the list holds exactly two numbers; without a list the material keeps
        // the tiling it was constructed with.
        if (file.Tiling is { Length: 2 } t)
        {
            material.Tiling = new System.Numerics.Vector2(Sane(bundle, path, t[0]), Sane(bundle, path, t[1]));
        }

        if (file.Scroll is { Length: 2 } scroll)
        {
            material.TextureScroll = new System.Numerics.Vector2(Sane(bundle, path, scroll[0]), Sane(bundle, path, scroll[1]));
        }

        if (file.Texture is { } texture)
        {
            // The cast turns a result of another type into null, so that case and a missing entry
            // end in the same exception.
            material.Texture = bundle.Find(typeof(Texture), texture) as Texture
                ?? throw new BundleException($"bundle {bundle.Name}: the material '{path}' names a missing picture '{texture}'");
        }

        return material;
    }

    /// <summary>{"friction": 0.5, "bounciness": 0.6, "rollingResistance": 0.1, "frictionCombine": "Minimum"}</summary>
    private static PhysicMaterial? LoadPhysicMaterial(AssetBundle bundle, string path)
    {
        if (!path.EndsWith(".phys", StringComparison.Ordinal))
        {
            return null;
        }

        var file = ReadJson<PhysicsFile>(bundle, path);
        var combine = PhysicMaterialCombine.Average;
        // When the file names no rule, the first test fails, TryParse is not run and Average
        // stands.
        if (file.FrictionCombine is { } name && !Enum.TryParse(name, ignoreCase: false, out combine))
        {
            throw new BundleException($"bundle {bundle.Name}: '{path}' has an unknown friction rule '{name}'");
        }

        var friction = Sane(bundle, path, file.Friction);
        var bounciness = Sane(bundle, path, file.Bounciness);
        var rolling = Sane(bundle, path, file.RollingResistance);
        // Sane has already refused non-finite numbers, so these ranges compare ordinary values.
        // Both ends are allowed: bounciness 1 passes, 1.01 does not.
        if (friction is < 0 or > 10 || bounciness is < 0 or > 1 || rolling is < 0 or > 10)
        {
            throw new BundleException($"bundle {bundle.Name}: '{path}' needs friction 0 to 10, bounciness 0 to 1 and rolling resistance 0 to 10");
        }

        return new PhysicMaterial
        {
            Name = Path.GetFileNameWithoutExtension(path), Friction = friction, Bounciness = bounciness, RollingResistance = rolling, FrictionCombine = combine,
        };
    }

    private static T ReadJson<T>(AssetBundle bundle, string path)
    {
        try
        {
            // Deserialize returns null when the file holds just the JSON literal null; that is
            // reported as empty.
            return JsonSerializer.Deserialize<T>(bundle.ReadEntry(path), s_json)
                ?? throw new BundleException($"bundle {bundle.Name}: '{path}' is empty");
        }
        catch (JsonException e)
        {
            throw new BundleException($"bundle {bundle.Name}: '{path}' cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Passes the value through or throws, so it can sit inside an expression. The limit is
    /// inclusive: 10000 and -10000 pass, 10001 does not.
    /// </summary>
    private static float Sane(AssetBundle bundle, string path, float value) =>
        float.IsFinite(value) && MathF.Abs(value) <= 1e4f ? value : throw new BundleException($"bundle {bundle.Name}: '{path}' holds the number {value}");

    /// <summary>
    /// Null in gives null out, which leaves the choice of default to the caller.
    /// </summary>
    private static Color? ParseColor(AssetBundle bundle, string path, string? hex)
    {
        if (hex is null)
        {
            return null;
        }

        // Nine characters are accepted too, the last two being alpha. AllowHexSpecifier alone
        // permits no surrounding spaces or sign.
        if (hex.Length is 7 or 9 && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            // Six digits lack alpha, so they move up one byte and 255 fills the gap: "#FF8000"
            // parses as 0x00FF8000 and becomes 0xFF8000FF.
            v = hex.Length == 7 ? (v << 8) | 0xFF : v;
            return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }

        throw new BundleException($"bundle {bundle.Name}: '{path}' has the colour '{hex}', not #RRGGBB");
    }

    /// <summary>
    /// Member names are expected in camel case, and an unknown or misspelt one raises a
    /// JsonException, which ReadJson reports as a BundleException.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
    };

    private sealed record MaterialFile(string? Shader, string? Color, string? SecondaryColor, string? Texture, float[]? Tiling, float[]? Scroll = null);

    /// <summary>
    /// Numbers missing from the file arrive as 0, which lies within the ranges LoadPhysicMaterial
    /// accepts.
    /// </summary>
    private sealed record PhysicsFile(float Friction, float Bounciness, string? FrictionCombine, float RollingResistance = 0);
}
