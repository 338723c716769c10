/*
 * Draws a snapshot of a running game loop's scene straight through raylib, as the yardstick an
 * engine frame is timed against. The constructor does the one-time work: it uploads mesh copies
 * and textures, fixes the camera, and sets the shader values that stay the same from frame to
 * frame. Frame then replays the stored draws, so objects that move in the loop afterwards do not
 * move here. Construction, Frame and Dispose all make graphics calls, so the window must be open
 * for each of them, and the loop needs a main camera and current lighting before construction.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Raylib;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench;

/// <summary>
/// What a hand-written raylib program would do for the same picture: the scene's meshes uploaded once,
/// then each frame clear, one camera, the sky sphere and every mesh with the same lit shader, and present.
/// </summary>
internal sealed unsafe class BareRaylibScene : IDisposable
{
    private readonly List<(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, Matrix4x4 World, Raylib_cs.Color Color)> _draws = [];
    private readonly Raylib_cs.Shader _lit;
    private readonly Raylib_cs.Shader _sky;
    private readonly Raylib_cs.Mesh _skyMesh;
    private readonly Raylib_cs.Material _skyMaterial;
    private readonly Camera3D _camera;
    private readonly Matrix4x4 _skyWorld;
    private readonly RaylibMeshCache _meshes;
    private readonly RaylibShadowMap? _shadows;
    private readonly CameraView _view;
    private readonly SceneLightingData _lighting;
    /// <summary>
    /// Looked up once because Frame sends this matrix on each pass through the shadow branch.
    /// </summary>
    private readonly int _lightVP;

    public BareRaylibScene(GameLoop loop)
    {
        var log = new MemoryLog();
        _meshes = new RaylibMeshCache(log);
        _lit = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.LitFragment);
        _sky = Rl.LoadShaderFromMemory(LitShaderSource.SkyVertex, LitShaderSource.SkyFragment);
        var textures = new Dictionary<Cupfall.Engine.Rendering.Texture, Texture2D>();
        foreach (var o in loop.AllObjects())
        {
            // Only what the engine would show is taken: an enabled renderer with a material, on an
            // object whose filter has a mesh.
            if (o.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true, Material: { } m } || o.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
            {
                continue;
            }

            var material = Rl.LoadMaterialDefault();
            material.Shader = _lit;
            if (m.Texture is { FilePath: { } path } t)
            {
                // Objects that share a texture share one upload; the dictionary lives only as long
                // as the constructor.
                if (!textures.TryGetValue(t, out var gpu))
                {
                    gpu = Rl.LoadTexture(path);
                    // Mipmaps come before the filter: trilinear filtering blends between mip
                    // levels, and raylib reads the level count that this call writes into the
                    // struct. The cached copy is stored after both.
                    Rl.GenTextureMipmaps(ref gpu);
                    Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
                    textures[t] = gpu;
                }

                // Without a texture file the material keeps raylib's default white texture.
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu;
            }

            // A separate copy of the mesh: the bare loop owns its own uploads.
            var copy = new Cupfall.Engine.Rendering.Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
            _draws.Add((_meshes.Get(copy)!.Gpu, material, Handedness.ToRaylib(o.Transform.LocalToWorld), ColorConversion.ToRaylib(m.Color)));
        }

        var main = Camera.Main!;
        var view = new CameraView { Position = main.Transform.Position, Forward = main.Transform.Forward, Up = main.Transform.Up, FieldOfView = main.FieldOfView };
        _camera = Handedness.ToRaylib(view);
        var lighting = loop.Graphics.CurrentLighting;
        Set(_lit, "lightDir", Handedness.ToRaylib(lighting.LightDirection));
        Set(_lit, "lightColor", new Vector3(lighting.LightColor.R, lighting.LightColor.G, lighting.LightColor.B));
        Set(_lit, "ambient", new Vector3(lighting.AmbientColor.R, lighting.AmbientColor.G, lighting.AmbientColor.B));
        Set(_lit, "viewPos", Handedness.ToRaylib(view.Position));
        Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "fogColor"), new Vector4(lighting.FogColor.R, lighting.FogColor.G, lighting.FogColor.B, 1), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "fogRange"), new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "tiling"), new Vector2(0.25f, 0.25f), ShaderUniformDataType.Vec2);
        _skyMesh = _meshes.Get(Primitives.Sphere(1f, 24, 12))!.Gpu;
        _skyMaterial = Rl.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        // Scale first, then move. The other way round the camera's position would be scaled too: a
        // camera at x = 2 would put the sky's centre at x = 300.
        _skyWorld = Handedness.ToRaylib(Matrix4x4.CreateScale(150f) * Matrix4x4.CreateTranslation(view.Position));
        _view = view;
        _lighting = lighting;
        _lightVP = Rl.GetShaderLocation(_lit, "lightVP");
        // Without shadows _shadows stays null, and Frame skips the depth pass on that test.
        if (lighting.ShadowStrength > 0)
        {
            // The same sun's depth pass as the engine's, so both loops draw the same picture.
            _shadows = new RaylibShadowMap();
            Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowStrength"), lighting.ShadowStrength, ShaderUniformDataType.Float);
            Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowTexel"), _shadows.Texel, ShaderUniformDataType.Float);
            // A sampler uniform takes the number of a texture slot, not a texture handle.
            Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowMap"), RaylibShadowMap.TextureSlot, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Counts scene meshes only; the sky and the second drawing of each mesh in the depth pass are
    /// left out.
    /// </summary>
    public int DrawCount => _draws.Count;

    public void Frame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
        if (_shadows is not null)
        {
            _shadows.Begin(_view, _lighting.LightDirection, _lighting.ShadowDistance);
            foreach (var (mesh, _, world, _) in _draws)
            {
                _shadows.Draw(mesh, world);
            }

            _shadows.End();
            // The light's matrix is read after the depth pass and sent before the lit meshes, so
            // they are tested against the depth just drawn.
            Rl.SetShaderValueMatrix(_lit, _lightVP, _shadows.LightViewProjection);
            _shadows.Bind();
        }

        // BeginMode3D builds its projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(0.3, 300);
        Rl.BeginMode3D(_camera);
        // The camera sits inside the sphere and sees its back faces, which culling would remove.
        // With depth writes off, the sky cannot hide a mesh drawn later; both states are restored
        // before the meshes.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.DrawMesh(_skyMesh, _skyMaterial, _skyWorld);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        foreach (var (mesh, material, world, color) in _draws)
        {
            // Maps points to native memory, so the colour reaches the material through this copy
            // of the struct.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Rl.DrawMesh(mesh, material, world);
        }

        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    private static Texture2D LoadPng(byte[] png)
    {
        var image = Rl.LoadImageFromMemory(".png", png);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        return texture;
    }

    /// <summary>
    /// A name the linked shader does not have gives location -1, which raylib ignores.
    /// </summary>
    private static void Set(Raylib_cs.Shader s, string name, Vector3 v) =>
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        _shadows?.Dispose();
        _meshes.Dispose();
        Rl.UnloadShader(_lit);
        Rl.UnloadShader(_sky);
    }
}
