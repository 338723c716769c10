using System.Diagnostics;
using System.Numerics;
using Cupfall.Bench.Goals;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Input;
using Cupfall.Engine.Raylib;
using Cupfall.Engine.Rendering;
using Cupfall.Game;
using Cupfall.Game.Match;
using Cupfall.Game.Match.TestGreen;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench;

/// <summary>
/// The practice green as a player sees it. Headless: bytes allocated per frame with the ball at rest, while
/// aiming and while it rolls (goal 0). In a window: the frame time of the engine drawing the green, next to a
/// bare raylib loop that draws the same meshes with the same shader, alternating in one run (goal: within 1.3×).
/// </summary>
internal static class GreenBench
{
    private const int Warm = 240;
    private const int Measured = 600;

    public const double WindowRatioGoal = 1.3;

    public static int Run(bool window)
    {
        var verdict = new Verdict("green");
        Allocations(verdict);
        if (window)
        {
            WindowFrames(verdict);
        }

        return verdict.Finish();
    }

    private static void Allocations(Verdict verdict)
    {
        var input = new VirtualInput();
        var clock = new ManualClock();
        using var loop = NewLoop(new NullRenderer(new Vector2(1280, 720)), clock, input, new MemoryLog());
        void Step(int n)
        {
            for (var i = 0; i < n; i++)
            {
                clock.Advance(1.0 / 60);
                loop.Tick();
            }
        }

        Step(Warm);
        var ball = Ball.Inst!;
        var atRest = Bytes(() => Step(Measured)) / Measured;

        if (Camera.Main is not { } cam)
        {
            verdict.Holds("camera", false, "the green has no main camera to aim with");
            return;
        }

        var p = cam.WorldToScreenPoint(ball.Transform.Position);
        var onScreen = new Vector2(p.X, 720 - p.Y);
        input.PressPointer(onScreen);
        Step(1);
        input.MovePointer(onScreen + new Vector2(30, 160));
        Step(60);
        var aiming = Bytes(() => Step(Measured)) / Measured;
        input.ReleasePointer(onScreen + new Vector2(30, 160));
        Step(30);
        var rollingFrames = 0;
        var rolling = Bytes(() =>
        {
            while (ball.isHit && rollingFrames < 3000)
            {
                Step(1);
                rollingFrames++;
            }
        }) / Math.Max(1, rollingFrames);

        verdict.NoAllocation("green headless, ball at rest", atRest);
        verdict.NoAllocation("green headless, aiming", aiming);
        if (verdict.Holds("green headless, the struck ball rolled", rollingFrames > 30, $"{rollingFrames} frames > 30"))
        {
            verdict.NoAllocation("green headless, rolling", rolling);
        }
    }

    private static void WindowFrames(Verdict verdict)
    {
        var log = new MemoryLog();
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibWindowOptions { Title = "Cupfall green benchmark", Width = 1280, Height = 720, Msaa4x = Environment.GetEnvironmentVariable("GREEN_MSAA") == "1", Resizable = false }, log);
        }
        catch (InvalidOperationException e)
        {
            verdict.Holds("window", false, $"no window: {e.Message}");
            return;
        }

        using (backend)
        {
            backend.SetTargetFrameRate(0);
            using var loop = NewLoop(backend.Renderer, backend.Clock, new NoInput(), log);
            for (var i = 0; i < Warm; i++)
            {
                loop.Tick();
            }

            var bare = new BareRaylibGreen(loop);
            // Taken in turns, so a busy moment of the machine falls on both alike.
            var engineTimes = new List<double>(Measured * 2);
            var bareTimes = new List<double>(Measured * 2);
            long engineBytes = 0;
            // Made once: a method group turned into a delegate inside the measured work would count as the frame's.
            Action tick = loop.Tick;
            Action bareFrame = bare.Frame;
            for (var round = 0; round < 6; round++)
            {
                engineBytes += Bytes(() => Time(Measured / 3, tick, engineTimes));
                Time(Measured / 3, bareFrame, bareTimes);
            }

            bare.Dispose();
            var engine = Median(engineTimes);
            var raw = Median(bareTimes);
            Console.WriteLine($"Green at {Rl.GetRenderWidth()}x{Rl.GetRenderHeight()}, {bare.DrawCount} meshes ({loop.Graphics.LastFrame.MeshDraws} engine draws + sky):");
            Console.WriteLine($"  engine frame  median {engine:F2} ms, p95 {Percentile(engineTimes, 0.95):F2} ms, {(double)engineBytes / engineTimes.Count:F2} B allocated per frame");
            Console.WriteLine($"  bare raylib   median {raw:F2} ms, p95 {Percentile(bareTimes, 0.95):F2} ms");
            verdict.Ratio("green frame in a window", engine, "bare raylib loop", raw, WindowRatioGoal);
            verdict.NoAllocation("green frame in a window", (double)engineBytes / engineTimes.Count);
            var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            verdict.Holds("log", errors.Count == 0, errors.Count == 0 ? "no errors" : string.Join("; ", errors.Take(3)));
        }
    }

    private static GameLoop NewLoop(IRenderer renderer, IClock clock, IInputSource input, ILog log)
    {
        var loop = new GameLoop(new GameLoopOptions { Log = log, Clock = clock, Input = input, Renderer = renderer, Seed = 3 });
        loop.Services.Add(new AssetLibrary(Path.Combine(AppContext.BaseDirectory, "assets"), log));
        CupfallGame.AddSceneKinds(loop);
        MatchLayers.Define();
        loop.Scenes.AddProvider(new DevScenes());
        loop.Scenes.LoadScene(TestGreenScene.Name);
        loop.Tick();
        // GREEN_STRIP=name,name switches objects off, to see what a part of the scene costs.
        foreach (var name in (Environment.GetEnvironmentVariable("GREEN_STRIP") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            loop.FindObject(o => o.Name == name)?.SetActive(false);
        }

        // GREEN_SHADOWS=0 draws the green without the sun's shadows.
        if (Environment.GetEnvironmentVariable("GREEN_SHADOWS") == "0" && loop.FindComponent<RenderSettings>() is { } settings)
        {
            settings.ShadowStrength = 0f;
        }

        return loop;
    }

    private static long Bytes(Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Time(int frames, Action frame, List<double> times)
    {
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
    }

    private static double Median(List<double> v) => Percentile(v, 0.5);

    private static double Percentile(List<double> v, double q)
    {
        var sorted = v.OrderBy(x => x).ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];
    }

    /// <summary>
    /// What a hand-written raylib program would do for the same picture: the green's meshes uploaded once,
    /// then each frame clear, one camera, the sky sphere and every mesh with the same lit shader, and present.
    /// </summary>
    private sealed unsafe class BareRaylibGreen : IDisposable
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
        private readonly int _lightVP;

        public BareRaylibGreen(GameLoop loop)
        {
            var log = new MemoryLog();
            _meshes = new RaylibMeshCache(log);
            _lit = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.LitFragment);
            _sky = Rl.LoadShaderFromMemory(LitShaderSource.SkyVertex, LitShaderSource.SkyFragment);
            var textures = new Dictionary<Cupfall.Engine.Rendering.Texture, Texture2D>();
            foreach (var o in loop.AllObjects())
            {
                if (o.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true, Material: { } m } || o.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                {
                    continue;
                }

                var material = Rl.LoadMaterialDefault();
                material.Shader = _lit;
                if (m.Texture is { FilePath: { } path } t)
                {
                    if (!textures.TryGetValue(t, out var gpu))
                    {
                        gpu = Rl.LoadTexture(path);
                        Rl.GenTextureMipmaps(ref gpu);
                        Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
                        textures[t] = gpu;
                    }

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
            _skyWorld = Handedness.ToRaylib(Matrix4x4.CreateScale(150f) * Matrix4x4.CreateTranslation(view.Position));
            _view = view;
            _lighting = lighting;
            _lightVP = Rl.GetShaderLocation(_lit, "lightVP");
            if (lighting.ShadowStrength > 0)
            {
                // The same sun's depth pass as the engine's, so both loops draw the same picture.
                _shadows = new RaylibShadowMap();
                Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowStrength"), lighting.ShadowStrength, ShaderUniformDataType.Float);
                Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowTexel"), _shadows.Texel, ShaderUniformDataType.Float);
                Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "shadowMap"), RaylibShadowMap.TextureSlot, ShaderUniformDataType.Int);
            }
        }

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
                Rl.SetShaderValueMatrix(_lit, _lightVP, _shadows.LightViewProjection);
                _shadows.Bind();
            }

            Rlgl.SetClipPlanes(0.3, 300);
            Rl.BeginMode3D(_camera);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rl.DrawMesh(_skyMesh, _skyMaterial, _skyWorld);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            foreach (var (mesh, material, world, color) in _draws)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Rl.DrawMesh(mesh, material, world);
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
        }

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
}
