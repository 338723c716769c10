using System.Numerics;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The 3D half of the raylib renderer: camera views, meshes with materials and the sky.
/// It needs the window's GL context, so it is made on the first view. A view's draws are collected and made at
/// its end, after the sun's shadow map when the scene asks for shadows. One raylib material per shader kind
/// is reused for every draw with the engine material's colour and texture written into it. On a software
/// renderer the opaque meshes lay down their depth first, so each pixel is lit once: the course's pieces are
/// merged per material and cannot be drawn front to back, and their overdraw cost a fifth of the frame.
/// </summary>
internal sealed unsafe class Raylib3DPass : IDisposable
{
    private readonly ILog _log;
    private readonly RaylibMeshCache _meshes;
    private readonly RaylibTextureCache _textures;
    private readonly RaylibShaders _shaders;
    private readonly RlMaterial[] _materials;
    private readonly HashSet<uint> _repeatingTextures = [];
    private readonly Rendering.Mesh _skySphere;
    private Texture2D _white;
    private CameraView _view;
    private bool _inView;
    private Rendering.Material? _sky;
    private DrawItem[] _queue = new DrawItem[64];
    private int _queued;
    private RaylibShadowMap? _shadowMap;
    private bool _shadowMapFailed;

    private struct DrawItem
    {
        public RaylibMeshCache.Upload Upload;
        public Rendering.Material Material;
        public Matrix4x4 World;
    }

    private readonly RaylibSceneTarget _sceneTarget;
    private readonly bool _cheapSurfaceFilter;
    private readonly RlShader _depthShader;
    private RlMaterial _depthMaterial;

    /// <param name="sceneTarget">Where the views draw when the 3D pass is scaled; the shadow pass returns to it.</param>
    /// <param name="cheapSurfaceFilter">Tiled surface pictures, where minified, read one texel of the nearest mip
    /// level instead of blending eight (a software renderer pays for every texel read: course 2's frame was some
    /// 8 % quicker); magnified they stay bilinear. On course 1 the picture moved by 0.5/255 on average against one
    /// mip level read bilinearly; point sampling near as well made the near grass visibly grainy.</param>
    /// <param name="depthFirst">A depth-only pass of the opaque meshes before they are lit, so hidden pixels are
    /// never shaded (and the sky only where it shows): a software renderer pays per shaded pixel, a GPU hardly.
    /// On course 3 with the bots playing the frame's processor time went down by 15–20 %; the picture is the
    /// same to the bit.</param>
    public Raylib3DPass(ILog log, RaylibTextureCache textures, RaylibSceneTarget sceneTarget, bool cheapSurfaceFilter, bool depthFirst, FreedMemoryGiveBack? freed = null)
    {
        _log = log;
        _textures = textures;
        _sceneTarget = sceneTarget;
        _cheapSurfaceFilter = cheapSurfaceFilter;
        DepthFirst = depthFirst;
        _depthShader = Rl.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        _depthMaterial = Rl.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _meshes = new RaylibMeshCache(log, freed);
        _shaders = new RaylibShaders(log);
        _materials = new RlMaterial[3];
        for (var i = 0; i < _materials.Length; i++)
        {
            _materials[i] = Rl.LoadMaterialDefault();
            _materials[i].Shader = _shaders.For((ShaderKind)i).Gpu;
        }

        _white = _materials[0].Maps[(int)MaterialMapIndex.Albedo].Texture;
        _skySphere = Primitives.Sphere(1f, 24, 12, "sky");
    }

    /// <summary>Whether the opaque meshes' depth is drawn before they are lit (benchmarks compare both).</summary>
    public bool DepthFirst { get; set; }

    /// <summary>Meshes uploaded and not yet freed.</summary>
    public int UploadedMeshes => _meshes.UploadCount;

    public void BeginView(in CameraView view)
    {
        if (_inView)
        {
            EndView();
        }

        _view = view;
        _inView = true;
        if (view.ClearFlags != CameraClearFlags.Nothing)
        {
            Rl.ClearBackground(ColorConversion.ToRaylib(view.BackgroundColor));
        }

        _sky = null;
        _queued = 0;
    }

    public void DrawSky(Rendering.Material material)
    {
        if (_inView)
        {
            _sky = material;
        }
    }

    private void DrawSkyNow(Rendering.Material material)
    {
        if (_meshes.Get(_skySphere) is not { } sky)
        {
            return;
        }

        var program = _shaders.For(ShaderKind.Sky);
        var h = material.SecondaryColor;
        program.SetHorizon(new Vector4(h.R, h.G, h.B, h.A));
        ref var rm = ref _materials[(int)ShaderKind.Sky];
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(material.Color);
        // Halfway to the far plane, centred on the eye, so the sphere is never clipped.
        var radius = (_view.NearClipPlane + _view.FarClipPlane) * 0.5f;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(_view.Position);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rl.DrawMesh(sky.Gpu, rm, Handedness.ToRaylib(world));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawMesh(Rendering.Mesh mesh, Rendering.Material material, in Matrix4x4 world)
    {
        if (!_inView || mesh.TriangleCount == 0 || _meshes.Get(mesh) is not { } upload)
        {
            return;
        }

        if (_queued == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
        }

        // A dynamic mesh is rewritten at most once a frame, before its view ends, so its upload is ready here.
        ref var item = ref _queue[_queued++];
        item.Upload = upload;
        item.Material = material;
        item.World = Handedness.ToRaylib(world);
    }

    private void DrawNow(in DrawItem item)
    {
        var material = item.Material;
        var upload = item.Upload;
        var kind = material.Shader.Kind;
        var program = _shaders.For(kind);
        program.SetTiling(material.Tiling);
        program.SetUvOffset(material.TextureOffsetAt(_view.Time));
        ref var rm = ref _materials[(int)kind];
        rm.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToRaylib(material.Color);
        rm.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(material);
        var transparent = material.IsTransparent;
        var twoSided = kind == ShaderKind.Unlit;
        if (transparent)
        {
            Rlgl.DisableDepthMask();
        }

        if (twoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        Rl.DrawMesh(upload.Gpu, rm, item.World);
        if (twoSided)
        {
            Rlgl.EnableBackfaceCulling();
        }

        if (transparent)
        {
            Rlgl.EnableDepthMask();
        }
    }

    public void EndView()
    {
        if (!_inView)
        {
            return;
        }

        _inView = false;
        var lighting = _view.Lighting;
        var shadows = lighting.ShadowStrength > 0f && ShadowMap() is { } map && DrawShadowMap(map, lighting);
        if (shadows)
        {
            // The shadow pass drew into its own framebuffer and left for the window's.
            _sceneTarget.Resume();
        }

        Rlgl.SetClipPlanes(Math.Max(0.001, _view.NearClipPlane), Math.Max(_view.NearClipPlane + 0.01, _view.FarClipPlane));
        Rl.BeginMode3D(Handedness.ToRaylib(_view));
        _shaders.SetView(_view);
        _shaders.SetShadows(shadows ? lighting.ShadowStrength : 0f, _shadowMap?.LightViewProjection ?? Matrix4x4.Identity, _shadowMap?.Texel ?? 0f);
        if (shadows)
        {
            _shadowMap!.Bind();
        }

        if (DepthFirst)
        {
            DrawDepthFirst();
        }

        // After the depth pass the sky's own depth test leaves it only where nothing nearer stands.
        if (_sky is { } sky)
        {
            DrawSkyNow(sky);
        }

        for (var i = 0; i < _queued; i++)
        {
            DrawNow(_queue[i]);
        }

        Rl.EndMode3D();
        if (shadows)
        {
            RaylibShadowMap.Unbind();
        }

        // The queue holds no materials or meshes beyond their frame.
        Array.Clear(_queue, 0, _queued);
        _queued = 0;
        _sky = null;
    }

    /// <summary>The opaque meshes' depth, colour writes off; the lit draws after it pass the depth test only
    /// where they are the nearest (the same positions, computed invariantly, give the same depths).</summary>
    private void DrawDepthFirst()
    {
        Rlgl.ColorMask(false, false, false, false);
        for (var i = 0; i < _queued; i++)
        {
            ref var item = ref _queue[i];
            if (item.Material.IsTransparent)
            {
                continue;
            }

            // As in the lit draw: unlit meshes show both faces.
            var twoSided = item.Material.Shader.Kind == ShaderKind.Unlit;
            if (twoSided)
            {
                Rlgl.DisableBackfaceCulling();
            }

            Rl.DrawMesh(item.Upload.Gpu, _depthMaterial, item.World);
            if (twoSided)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The sun's view of the opaque lit meshes; false when nothing casts a shadow.</summary>
    private bool DrawShadowMap(RaylibShadowMap map, in SceneLightingData lighting)
    {
        map.Begin(_view, lighting.LightDirection, lighting.ShadowDistance);
        var casters = 0;
        for (var i = 0; i < _queued; i++)
        {
            ref var item = ref _queue[i];
            if (item.Material.Shader.Kind == ShaderKind.Lit && !item.Material.IsTransparent)
            {
                map.Draw(item.Upload.Gpu, item.World);
                casters++;
            }
        }

        map.End();
        return casters > 0;
    }

    /// <summary>The sun's map side in texels; a 3D pass drawn at half size needs half the texels for the same
    /// look on screen, and the map's pixels cost as the scene's do.</summary>
    public int ShadowMapSize { get; set; } = RaylibShadowMap.DefaultSize;

    private RaylibShadowMap? ShadowMap()
    {
        if (_shadowMap is { } current && current.Size != ShadowMapSize)
        {
            current.Dispose();
            _shadowMap = null;
        }

        if (_shadowMap is null && !_shadowMapFailed)
        {
            var map = new RaylibShadowMap(ShadowMapSize);
            if (map.IsValid)
            {
                _shadowMap = map;
            }
            else
            {
                map.Dispose();
                _shadowMapFailed = true;
                _log.Warning("The GL driver refused the shadow map's depth buffer; scenes are drawn without shadows.");
            }
        }

        return _shadowMap;
    }

    private Texture2D TextureFor(Rendering.Material material)
    {
        if (material.Texture is not { } texture)
        {
            return _white;
        }

        var entry = _textures.Get(texture);
        if (!entry.IsValid)
        {
            return _white;
        }

        // Surfaces tile their pictures; sprites clamp theirs.
        if (_repeatingTextures.Add(entry.Gpu.Id))
        {
            Rl.SetTextureWrap(entry.Gpu, TextureWrap.Repeat);
            if (_cheapSurfaceFilter)
            {
                CheapSurfaceFilter(entry.Gpu);
            }
        }

        return entry.Gpu;
    }

    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinear = 0x2601;
    private const int GlNearestMipmapNearest = 0x2700;

    /// <summary>Near surfaces (magnified) stay bilinear; far ones read one texel of the nearest mip level,
    /// which has already averaged what a pixel covers.</summary>
    private static void CheapSurfaceFilter(Texture2D texture)
    {
        Rlgl.TextureParameters(texture.Id, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, texture.Mipmaps > 1 ? GlNearestMipmapNearest : GlLinear);
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _meshes.Dispose();
        foreach (var m in _materials)
        {
            // UnloadMaterial would also unload the shared shaders and textures; only the map array is ours.
            Rl.MemFree(m.Maps);
        }

        Rl.MemFree(_depthMaterial.Maps);
        Rl.UnloadShader(_depthShader);

        _shaders.Dispose();
        _log.Info("3D pass closed.");
    }
}
