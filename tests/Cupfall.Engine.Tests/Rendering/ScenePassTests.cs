/*
 * Checks what the 3D pass asks of its renderer and in what order. AddCamera and AddBox fill the
 * scene; Frame ticks the loop once and returns the calls of that frame alone. CapturingRenderer
 * records frame, view, sky and mesh calls as strings such as "mesh Ground" and leaves UI drawing
 * unrecorded. The strings carry object names, so objects within a test need distinct ones.
 * Lighting and time are read from the last view the renderer was given.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tests.Rendering;

/// <summary>The 3D pass as a backend sees it: views by depth, layers, sky, culling, transparency, then the UI.</summary>
public sealed class ScenePassTests : IDisposable
{
    private readonly CapturingRenderer _renderer = new();
    private readonly GameLoop _loop;
    private readonly ManualClock _clock = new();
    private readonly Material _opaque;
    private readonly Material _glass;

    public ScenePassTests()
    {
        _loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = _clock, Renderer = _renderer });
        // The shader decides the group: this one draws with the opaque things, the next with the
        // see-through ones.
        _opaque = new Material("Opaque", _loop.Graphics.Shaders.Find(ShaderLibrary.Lit));
        _glass = new Material("Glass", _loop.Graphics.Shaders.Find(ShaderLibrary.LitTransparent));
    }

    /// <summary>
    /// The default mask ~0 has all bits set and so takes in every layer.
    /// </summary>
    private Camera AddCamera(string name, float depth, int mask = ~0, CameraClearFlags clear = CameraClearFlags.Skybox)
    {
        // The tag matters to the recording: BeginView names a view only while Camera.Main exists,
        // and writes "?" otherwise.
        var o = new GameObject(_loop, name) { Tag = Camera.MainCameraTag };
        // Unturned, the camera looks along +Z, so boxes near the origin are 10 ahead of it.
        o.Transform.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        c.ClearFlags = clear;
        return c;
    }

    private MeshRenderer AddBox(string name, Vector3 at, Material material, int layer = 0)
    {
        var o = new GameObject(_loop, name) { Layer = layer };
        o.Transform.Position = at;
        // The mesh gets the object's name, because the mesh is what DrawMesh is given to tell the
        // boxes apart.
        o.AddComponent<MeshFilter>().Mesh = Primitives.Box(Vector3.One, name);
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }

    private List<string> Frame()
    {
        _renderer.Calls.Clear();
        _clock.Advance(1.0 / 60);
        _loop.Tick();
        // A copy, since the next call clears the renderer's list while a test may still hold this
        // one.
        return [.. _renderer.Calls];
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth_each_its_own_layers_then_the_ui()
    {
        // Added before the camera of lower depth, so creation order would give the wrong sequence.
        // The mask 1 << 3 lets through layer 3 only, as 1 << 0 does layer 0.
        AddCamera("Overlay", depth: 5, mask: 1 << 3, clear: CameraClearFlags.Nothing);
        AddCamera("World", depth: -1, mask: 1 << 0);
        AddBox("Ground", Vector3.Zero, _opaque, layer: 0);
        AddBox("Marker", new Vector3(1, 0, 0), _opaque, layer: 3);

        var calls = Frame();

        // Sky calls are filtered out, as they are not the concern here; the World camera clears
        // with the skybox.
        Assert.Equal(["begin-frame", "view World", "mesh Ground", "end-view", "view Overlay", "mesh Marker", "end-view", "end-frame"],
            calls.Where(c => c != "sky").ToList());
    }

    [Fact]
    public void The_sky_is_drawn_first_by_sky_cameras_when_the_scene_has_one()
    {
        AddCamera("Sky camera", 0);
        AddCamera("Flat camera", 1, clear: CameraClearFlags.SolidColor);
        AddBox("Ground", Vector3.Zero, _opaque);
        // There are no RenderSettings yet, so even the camera that clears with a skybox draws
        // none.
        Assert.DoesNotContain("sky", Frame());

        var settings = new GameObject(_loop, "Settings").AddComponent<RenderSettings>();
        settings.Skybox = new Material("Sky", _loop.Graphics.Shaders.Find(ShaderLibrary.Sky));
        var calls = Frame();

        // Two cameras draw, but the one with SolidColor must not add a second sky.
        Assert.Equal(1, calls.Count(c => c == "sky"));
        // Right after its view begins, so the sky lies behind the meshes that follow.
        Assert.Equal("sky", calls[calls.IndexOf("view Sky camera") + 1]);
    }

    [Fact]
    public void Hidden_disabled_and_out_of_view_renderers_are_not_drawn()
    {
        AddCamera("Camera", 0);
        AddBox("Seen", Vector3.Zero, _opaque);
        // 20 behind the camera, which stands at z = -10.
        AddBox("Behind", new Vector3(0, 0, -30), _opaque);
        AddBox("Off", Vector3.Zero, _opaque).Enabled = false;
        AddBox("Inactive", Vector3.Zero, _opaque).GameObject.SetActive(false);
        AddBox("Bare", Vector3.Zero, _opaque).GetComponent<MeshFilter>()!.Mesh = null;
        var released = AddBox("Released", Vector3.Zero, _opaque);
        released.GetComponent<MeshFilter>()!.Mesh!.Release();

        var calls = Frame();

        Assert.Equal(["mesh Seen"], calls.Where(c => c.StartsWith("mesh", StringComparison.Ordinal)).ToList());
        // Only "Behind" counts as culled; the disabled, inactive, meshless and released ones drop
        // out without being counted.
        Assert.Equal(1, _loop.Graphics.LastFrame.Culled);
    }

    [Fact]
    public void See_through_things_follow_the_opaque_ones_farthest_first()
    {
        AddCamera("Camera", 0);
        // Added nearest first, so drawing in creation order would fail.
        AddBox("Near glass", new Vector3(0, 0, -5), _glass);
        AddBox("Wall", new Vector3(0, 0, 5), _opaque);
        AddBox("Far glass", new Vector3(0, 0, 2), _glass);
        // It uses the opaque shader, yet an alpha of 0.4 moves it in with the see-through things.
        var fading = new Material("Fading", _opaque.Shader) { Color = Color.White.WithAlpha(0.4f) };
        AddBox("Fading", new Vector3(0, 0, 0), fading);

        var calls = Frame().Where(c => c.StartsWith("mesh", StringComparison.Ordinal)).ToList();

        // The wall is the farthest at 15 but comes first because it is opaque; the rest follow by
        // distance from the camera at 12, 10 and 5.
        Assert.Equal(["mesh Wall", "mesh Far glass", "mesh Fading", "mesh Near glass"], calls);
    }

    [Fact]
    public void The_view_carries_the_brightest_light_and_the_scene_fog()
    {
        AddCamera("Camera", 0);
        // Added before the sun, so taking the first light found would fail.
        var dim = new GameObject(_loop, "Dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var sun = new GameObject(_loop, "Sun").AddComponent<Light>();
        sun.Intensity = 2f;
        sun.Color = new Color(1f, 0.5f, 0.25f);
        // A pitch of 90° turns forward from +Z to straight down, and the light shines along
        // forward.
        sun.Transform.Rotation = Rotations.FromEuler(new Vector3(90, 0, 0));
        var settings = new GameObject(_loop, "Settings").AddComponent<RenderSettings>();
        settings.Fog = true;
        settings.FogStart = 3f;
        settings.ShadowStrength = 1.5f;

        Frame();

        var lighting = _renderer.LastView.Lighting;
        Assert.True(Vector3.Distance(-Vector3.UnitY, lighting.LightDirection) < 1e-4f);
        // Colour times intensity: (1, 0.5, 0.25) × 2.
        Assert.Equal(new Color(2f, 1f, 0.5f), lighting.LightColor);
        Assert.True(lighting.FogEnabled);
        Assert.Equal(3f, lighting.FogStart);
        Assert.Equal(1f, lighting.ShadowStrength); // held to 0..1
    }

    [Fact]
    public void A_scrolling_picture_moves_with_game_time_and_wraps_within_one_width()
    {
        AddCamera("Camera", 0);
        var water = new Material("Water", _loop.Graphics.Shaders.Find(ShaderLibrary.LitTransparent)) { TextureScroll = new Vector2(0.25f, -0.1f) };
        for (var i = 0; i < 150; i++)
        {
            Frame();
        }

        // The view carries the loop's game time (the first frame only starts the clock).
        Assert.Equal(_loop.Time.TimeExact, _renderer.LastView.Time);
        Assert.Equal(149 / 60.0, _renderer.LastView.Time, 6);
        // 0.25 × 2.5 s = 0.625, still within one width and so not wrapped.
        var offset = water.TextureOffsetAt(2.5);
        Assert.Equal(0.625f, offset.X, 4);
        Assert.Equal(0.75f, offset.Y, 4); // -0.25 wrapped into 0..1
        // A material without a scroll stays put at any time.
        Assert.Equal(Vector2.Zero, _opaque.TextureOffsetAt(_renderer.LastView.Time));
        // Hours into a session the shift still lies within one picture width.
        var late = water.TextureOffsetAt(36_000.1);
        Assert.InRange(late.X, 0f, 1f);
        // 0.25 × 36,000.1 = 9000.025, which wraps to 0.025. Floats near 9000 are about 0.001
        // apart, so the wrap has to happen in double precision to keep three decimals.
        Assert.Equal(0.025f, late.X, 3);
        // Copying a material carries the scroll along.
        Assert.Equal(new Vector2(0.25f, -0.1f), new Material(water).TextureScroll);
    }

    [Fact]
    public void A_fault_inside_a_view_still_ends_the_view_before_the_ui()
    {
        AddCamera("Camera", 0);
        _renderer.ThrowOnMesh = true;
        AddBox("Ground", Vector3.Zero, _opaque);

        var calls = Frame();

        // The mesh is missing because the renderer throws before it records the call. The tick
        // must not let the exception out, and the view has to be closed so that the frame can end
        // normally.
        Assert.Equal(["begin-frame", "view Camera", "end-view", "end-frame"], calls);
    }

    [Fact]
    public void Unknown_shader_names_draw_lit_and_are_reported_once()
    {
        // A log of its own, so that only this library's reports are counted.
        var log = new MemoryLog();
        var library = new ShaderLibrary(log);
        library.AddAlias("Standard", ShaderLibrary.Lit);

        // The alias leads to the Lit shader, which is also the default.
        Assert.Same(library.Default, library.Find("Standard"));
        Assert.Same(library.Default, library.Find("Legacy/Bumped"));
        // Asked for a second time, so that a report on each lookup would show up as two entries.
        Assert.Same(library.Default, library.Find("Legacy/Bumped"));
        Assert.Single(log.Entries, e => e.Message.Contains("Legacy/Bumped", StringComparison.Ordinal));
        Assert.True(library.Find(ShaderLibrary.UnlitTransparent).IsTransparent);
    }

    public void Dispose() => _loop.Dispose();

    private sealed class CapturingRenderer : IRenderer
    {
        /// <summary>
        /// Lends its text measuring to MeasureText, so that text gets a size although nothing is
        /// drawn.
        /// </summary>
        private readonly NullRenderer _inner = new();
        private string _camera = "";

        public List<string> Calls { get; } = [];
        public CameraView LastView { get; private set; }
        public bool ThrowOnMesh { get; set; }
        public Vector2 ScreenSize => new(1280, 720);

        public void BeginFrame(Color clearColor) => Calls.Add("begin-frame");
        public void EndFrame() => Calls.Add("end-frame");

        public void BeginView(in CameraView view)
        {
            // Overwritten by each view, so after a frame it holds the one drawn last.
            LastView = view;
            // The view carries no name; the camera at that depth is found through its position's order.
            _camera = Camera.Main is null ? "?" : FindCamera(view);
            Calls.Add($"view {_camera}");
        }

        public void DrawSky(Material material) => Calls.Add("sky");

        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
        {
            // Throws before recording, so a failed draw leaves no entry.
            if (ThrowOnMesh)
            {
                throw new InvalidOperationException("the GPU went away");
            }

            Calls.Add($"mesh {mesh.Name}");
        }

        public void EndView() => Calls.Add("end-view");

        public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
        public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
        public void DrawGradient(RectF rect, Color top, Color bottom) { }
        public void DrawSprite(Sprite sprite, RectF destination, Color tint) { }
        public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) { }
        public Vector2 MeasureText(Font font, string text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);
        public void PushClip(RectF rect) { }
        public void PopClip() { }
        public void RequestScreenshot(string path) { }

        /// <summary>
        /// Matches by culling mask and clear flags and returns the first hit. Two cameras alike in
        /// both would get the same name, so tests that compare view names must give them different
        /// masks or flags.
        /// </summary>
        private static string FindCamera(in CameraView view)
        {
            foreach (var c in GameLoop.Current.Graphics.Cameras)
            {
                if (c.CullingMask == view.CullingMask && c.ClearFlags == view.ClearFlags)
                {
                    return c.GameObject.Name;
                }
            }

            return "?";
        }
    }
}
