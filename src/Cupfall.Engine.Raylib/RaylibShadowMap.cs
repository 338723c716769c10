using System.Numerics;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The sun's depth picture of the opaque meshes around the view's focus: an orthographic view along the light
/// into a depth-only framebuffer. The lit shader compares each fragment with it to darken what the sun cannot
/// reach. Everything is in raylib's mirrored space.
/// </summary>
internal sealed unsafe class RaylibShadowMap : IDisposable
{
    public const int DefaultSize = 1024;

    /// <summary>The texture unit the lit shader reads the map from, clear of the units materials use.</summary>
    public const int TextureSlot = 10;

    // How far ahead of the eye the shadowed square is centred, and how far back along the light the sun stands.
    private const float FocusAhead = 10f;
    private const float SunDistance = 40f;

    private readonly RenderTexture2D _target;
    private readonly RlShader _depthShader;
    private RlMaterial _depthMaterial;

    /// <param name="size">The map's side in texels: the full size for a 3D pass at full scale, less for a scaled one.</param>
    public RaylibShadowMap(int size = DefaultSize)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _target.Texture.Width = Size;
        _target.Texture.Height = Size;
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth.Id = Rlgl.LoadTextureDepth(Size, Size, false);
        _target.Depth.Width = Size;
        _target.Depth.Height = Size;
        _target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
        _depthShader = Rl.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Rl.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
    }

    /// <summary>False when the GL driver refused the depth framebuffer: the scene is drawn without shadows.</summary>
    public bool IsValid { get; }

    /// <summary>The light's view and projection, in raylib's layout, from the last <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public uint DepthTextureId => _target.Depth.Id;

    public int Size { get; }

    /// <summary>Texel size in the map's coordinates, for the soft edge.</summary>
    public float Texel => 1f / Size;

    /// <summary>Starts drawing depth from the sun, looking along <paramref name="lightDirection"/> at the square
    /// of <paramref name="distance"/> units ahead of the view.</summary>
    public void Begin(in CameraView view, Vector3 lightDirection, float distance)
    {
        var focus = Handedness.ToRaylib(view.Position + view.Forward * FocusAhead);
        var along = Handedness.ToRaylib(Vector3.Normalize(lightDirection));
        var up = MathF.Abs(along.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var sun = new Camera3D(focus - along * SunDistance, focus, up, distance, CameraProjection.Orthographic);
        Rl.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1.0, SunDistance * 2.0);
        Rl.BeginMode3D(sun);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void Draw(RlMesh mesh, Matrix4x4 raylibWorld) => Rl.DrawMesh(mesh, _depthMaterial, raylibWorld);

    public void End()
    {
        Rl.EndMode3D();
        Rl.EndTextureMode();
    }

    /// <summary>Binds the map for the lit shader's next draws.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds it, so the next depth pass never writes a texture a program could read.</summary>
    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rl.MemFree(_depthMaterial.Maps);
        Rl.UnloadShader(_depthShader);
    }
}
