using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// The 3D pass of a loop: every enabled camera in ascending depth (then in the order they were enabled) draws
/// the sky, the opaque renderers on its layers and the transparent ones back to front. The UI is drawn after
/// all cameras; its world canvases (name tags) are placed through the main camera. The lists are kept between
/// frames and nothing is allocated in a steady frame.
/// </summary>
public sealed class Graphics
{
    private readonly GameLoop _loop;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<RenderSettings> _settings = [];
    private readonly List<TransparentDraw> _transparent = [];
    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<TransparentDraw> s_farthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private int _cameraRegistrations;
    private bool _camerasDirty;

    internal Graphics(GameLoop loop)
    {
        _loop = loop;
        Shaders = new ShaderLibrary(loop.Log);
        // World canvases (name tags) stand where the main camera sees their anchor.
        loop.Ui.WorldProjector = ProjectForUi;
    }

    /// <summary>A world point as the UI places it: top-left pixels and the pixels one world unit spans there.</summary>
    public bool ProjectForUi(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit)
    {
        screen = default;
        pixelsPerWorldUnit = 0;
        if (MainCamera is not { } camera)
        {
            return false;
        }

        var p = camera.WorldToScreenPoint(world);
        if (p.Z < camera.NearClipPlane)
        {
            return false;
        }

        var size = camera.ScreenSize;
        screen = new Vector2(p.X, size.Y - p.Y);
        pixelsPerWorldUnit = size.Y / (2f * p.Z * MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * MathF.PI / 360f));
        return true;
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Draw calls, views and renderers culled in the last frame, for benchmarks and tests.</summary>
    public RenderStats LastFrame { get; private set; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            SortCameras();
            foreach (var c in _cameras)
            {
                if (c.GameObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The scene's light as it would be drawn now.</summary>
    public SceneLightingData CurrentLighting
    {
        get
        {
            var data = SceneLightingData.Default;
            if (_settings.Count > 0)
            {
                var s = _settings[^1];
                data.AmbientColor = s.AmbientColor;
                data.FogEnabled = s.Fog;
                data.FogColor = s.FogColor;
                data.FogStart = s.FogStart;
                data.FogEnd = s.FogEnd;
                data.ShadowStrength = Math.Clamp(s.ShadowStrength, 0f, 1f);
                data.ShadowDistance = Math.Max(1f, s.ShadowDistance);
            }

            Light? brightest = null;
            foreach (var l in _lights)
            {
                if (brightest is null || l.Intensity > brightest.Intensity)
                {
                    brightest = l;
                }
            }

            if (brightest is not null)
            {
                data.LightDirection = Vector3.Normalize(brightest.Transform.Forward);
                var i = brightest.Intensity;
                var c = brightest.Color;
                data.LightColor = new Color(c.R * i, c.G * i, c.B * i);
            }

            return data;
        }
    }

    public Material? Skybox => _settings.Count > 0 ? _settings[^1].Skybox : null;

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            camera.RegistrationOrder = _cameraRegistrations++;
            _cameras.Add(camera);
            _camerasDirty = true;
        }
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

    internal void Register(Light light)
    {
        if (!_lights.Contains(light))
        {
            _lights.Add(light);
        }
    }

    internal void Unregister(Light light) => _lights.Remove(light);

    internal void Register(RenderSettings settings)
    {
        _settings.Remove(settings);
        _settings.Add(settings);
    }

    internal void Unregister(RenderSettings settings) => _settings.Remove(settings);

    /// <summary>Draws every camera's view; called by the loop between the renderer's frame begin and the UI.</summary>
    internal void Render(IRenderer renderer)
    {
        var stats = default(RenderStats);
        if (_cameras.Count == 0)
        {
            LastFrame = stats;
            return;
        }

        SortCameras();
        var lighting = CurrentLighting;
        var sky = Skybox;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var view = camera.BuildView(lighting);
            view.Time = _loop.Time.TimeExact;
            renderer.BeginView(view);
            stats.Views++;
            try
            {
                if (camera.ClearFlags == CameraClearFlags.Skybox && sky is not null)
                {
                    renderer.DrawSky(sky);
                    stats.SkyDraws++;
                }

                DrawRenderers(renderer, camera, view, ref stats);
            }
            finally
            {
                // A fault inside a view must not leave the UI drawn through the camera.
                renderer.EndView();
            }
        }

        LastFrame = stats;
    }

    private void DrawRenderers(IRenderer renderer, Camera camera, in CameraView view, ref RenderStats stats)
    {
        _transparent.Clear();
        var frustum = new ViewFrustum(camera, view);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((view.CullingMask & (1 << r.GameObject.Layer)) == 0 || r.Material is not { } material)
            {
                continue;
            }

            r.PrepareForView(view);
            if (r.CurrentMesh is not { VertexCount: > 0 } mesh)
            {
                continue;
            }

            var world = r.WorldMatrix;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            if (r.CanBeCulled && !frustum.MayContain(center, mesh.BoundsRadius * MaxScale(world)))
            {
                stats.Culled++;
                continue;
            }

            if (material.IsTransparent)
            {
                _transparent.Add(new TransparentDraw(r, mesh, world, Vector3.DistanceSquared(center, view.Position)));
                continue;
            }

            renderer.DrawMesh(mesh, material, world);
            stats.MeshDraws++;
        }

        if (_transparent.Count == 0)
        {
            return;
        }

        _transparent.Sort(s_farthestFirst);
        for (var i = 0; i < _transparent.Count; i++)
        {
            var d = _transparent[i];
            renderer.DrawMesh(d.Mesh, d.Renderer.Material!, d.World);
            stats.MeshDraws++;
        }

        _transparent.Clear();
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void SortCameras()
    {
        if (!_camerasDirty && IsSorted())
        {
            return;
        }

        _camerasDirty = false;
        // Insertion sort: stable, in place, and the list is short and nearly always in order already.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _cameras[j]))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private bool IsSorted()
    {
        for (var i = 1; i < _cameras.Count; i++)
        {
            if (Before(_cameras[i], _cameras[i - 1]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Before(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.RegistrationOrder < b.RegistrationOrder);

    private readonly record struct TransparentDraw(Renderer Renderer, Mesh Mesh, Matrix4x4 World, float DistanceSquared);

    /// <summary>The six planes of a camera's view, for a cheap sphere test.</summary>
    private readonly struct ViewFrustum
    {
        private readonly Vector3 _eye;
        private readonly Vector3 _forward;
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly float _near;
        private readonly float _far;
        private readonly float _tanX;
        private readonly float _tanY;

        public ViewFrustum(Camera camera, in CameraView view)
        {
            _eye = view.Position;
            _forward = view.Forward;
            _up = view.Up;
            _right = Vector3.Cross(view.Up, view.Forward);
            _near = view.NearClipPlane;
            _far = view.FarClipPlane;
            _tanY = MathF.Tan(Math.Clamp(view.FieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            _tanX = _tanY * camera.Aspect;
        }

        public bool MayContain(Vector3 center, float radius)
        {
            var d = center - _eye;
            var z = Vector3.Dot(d, _forward);
            if (z < _near - radius || z > _far + radius)
            {
                return false;
            }

            // Distance outside a side plane, with the plane's normal of unit length.
            var x = MathF.Abs(Vector3.Dot(d, _right));
            var y = MathF.Abs(Vector3.Dot(d, _up));
            return (x - z * _tanX) / MathF.Sqrt(1 + _tanX * _tanX) <= radius
                   && (y - z * _tanY) / MathF.Sqrt(1 + _tanY * _tanY) <= radius;
        }
    }
}

/// <summary>Counts of one frame's 3D pass.</summary>
public struct RenderStats
{
    public int Views;
    public int MeshDraws;
    public int SkyDraws;
    public int Culled;
}
