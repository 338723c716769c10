/*
 * Compiles the lit, unlit and sky shaders and feeds them their uniforms. The constructor builds a
 * Program for each kind, which looks up its uniform locations once, and For hands out the program
 * that a kind draws with. SetView writes the view's values to all the programs, while SetShadows
 * writes to the lit one alone. Uniform values stay in a GPU program until they are overwritten,
 * which is why Program can remember the last tiling, offset and horizon it sent and skip repeats.
 */
using System.Numerics;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// One compiled program per shader kind, with the locations of its own uniforms. Per-view values (light, fog,
/// eye) are set once per view; per-material values only when they differ from the last ones set, because a
/// uniform change between draws costs more than the draw on a software renderer.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Program[] _programs;

    /// <summary>
    /// Needs raylib's window open already, because compiling a shader takes a live GL context.
    /// </summary>
    public RaylibShaders(ILog log)
    {
        // The order must follow the numeric values of ShaderKind: For casts the kind to an index
        // and does not look at Program.Kind.
        _programs =
        [
            new Program(ShaderKind.Lit, Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.LitFragment), log),
            new Program(ShaderKind.Unlit, Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.UnlitFragment), log),
            new Program(ShaderKind.Sky, Rl.LoadShaderFromMemory(LitShaderSource.SkyVertex, LitShaderSource.SkyFragment), log),
        ];
    }

    public Program For(ShaderKind kind) => _programs[(int)kind];

    /// <summary>Sets the view's light, fog and eye on every program.</summary>
    public void SetView(in CameraView view)
    {
        var l = view.Lighting;
        foreach (var p in _programs)
        {
            // Normalize turns a zero vector into NaN, so the view's light direction must have a
            // length.
            p.SetVector3(p.LightDir, Handedness.ToRaylib(Vector3.Normalize(l.LightDirection)));
            p.SetVector3(p.LightColor, new Vector3(l.LightColor.R, l.LightColor.G, l.LightColor.B));
            p.SetVector3(p.Ambient, new Vector3(l.AmbientColor.R, l.AmbientColor.G, l.AmbientColor.B));
            p.SetVector3(p.ViewPos, Handedness.ToRaylib(view.Position));
            // The fourth component is the fog switch, 1 for on and 0 for off; the colour and range
            // are sent either way.
            p.SetVector4(p.FogColor, new Vector4(l.FogColor.R, l.FogColor.G, l.FogColor.B, l.FogEnabled ? 1f : 0f));
            p.SetVector2(p.FogRange, new Vector2(l.FogStart, l.FogEnd));
        }
    }

    /// <summary>Lights the lit program's next draws with the shadow map (or without shadows when strength is 0).</summary>
    public void SetShadows(float strength, in Matrix4x4 lightViewProjection, float texel)
    {
        var lit = For(ShaderKind.Lit);
        // Sent before the early return, since a strength left over from an earlier call would
        // otherwise keep darkening draws when shadows are off.
        lit.SetFloat(lit.ShadowStrength, strength);
        if (strength <= 0f)
        {
            return;
        }

        if (lit.LightVP >= 0)
        {
            Rl.SetShaderValueMatrix(lit.Gpu, lit.LightVP, lightViewProjection);
        }

        lit.SetFloat(lit.ShadowTexel, texel);
        if (lit.ShadowMap >= 0)
        {
            // A sampler uniform takes a texture unit number, not a texture id;
            // RaylibShadowMap.Bind puts the depth texture on that same unit.
            Rl.SetShaderValue(lit.Gpu, lit.ShadowMap, RaylibShadowMap.TextureSlot, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Must run while the GL context still exists; the programs cannot be drawn with afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _programs)
        {
            Rl.UnloadShader(p.Gpu);
        }
    }

    internal sealed class Program
    {
        /// <summary>
        /// NaN is unequal to every value, so the first set always reaches the GPU, even one of
        /// zero.
        /// </summary>
        private Vector2 _tiling = new(float.NaN);
        private Vector2 _offset = new(float.NaN);
        private Vector4 _horizon = new(float.NaN);

        public Program(ShaderKind kind, RlShader gpu, ILog log)
        {
            Kind = kind;
            Gpu = gpu;
            if (!Rl.IsShaderValid(gpu))
            {
                log.Error($"The {kind} shader did not compile; its meshes draw with raylib's default shader.");
            }

            // A lookup gives -1 when the program has no active uniform of that name. The setters
            // skip negative locations, so callers can treat all kinds alike.
            LightDir = Rl.GetShaderLocation(gpu, "lightDir");
            LightColor = Rl.GetShaderLocation(gpu, "lightColor");
            Ambient = Rl.GetShaderLocation(gpu, "ambient");
            ViewPos = Rl.GetShaderLocation(gpu, "viewPos");
            FogColor = Rl.GetShaderLocation(gpu, "fogColor");
            FogRange = Rl.GetShaderLocation(gpu, "fogRange");
            Tiling = Rl.GetShaderLocation(gpu, "tiling");
            UvOffset = Rl.GetShaderLocation(gpu, "uvOffset");
            Horizon = Rl.GetShaderLocation(gpu, "skyHorizon");
            LightVP = Rl.GetShaderLocation(gpu, "lightVP");
            ShadowMap = Rl.GetShaderLocation(gpu, "shadowMap");
            ShadowStrength = Rl.GetShaderLocation(gpu, "shadowStrength");
            ShadowTexel = Rl.GetShaderLocation(gpu, "shadowTexel");
        }

        public ShaderKind Kind { get; }
        public RlShader Gpu { get; }
        public int LightDir { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int ViewPos { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int Tiling { get; }
        public int UvOffset { get; }
        public int Horizon { get; }
        public int LightVP { get; }
        public int ShadowMap { get; }
        public int ShadowStrength { get; }
        public int ShadowTexel { get; }

        public void SetFloat(int location, float v)
        {
            if (location >= 0)
            {
                Rl.SetShaderValue(Gpu, location, v, ShaderUniformDataType.Float);
            }
        }

        /// <summary>
        /// Setting (2, 2) twice sends it once. Write the tiling only through here: a direct
        /// SetVector2 would leave the remembered value stale, and a later change could be skipped.
        /// </summary>
        public void SetTiling(Vector2 tiling)
        {
            if (Tiling >= 0 && tiling != _tiling)
            {
                _tiling = tiling;
                SetVector2(Tiling, tiling);
            }
        }

        /// <summary>The picture's shift (a scrolling surface); most materials keep it at zero, so it rarely changes.</summary>
        public void SetUvOffset(Vector2 offset)
        {
            if (UvOffset >= 0 && offset != _offset)
            {
                _offset = offset;
                SetVector2(UvOffset, offset);
            }
        }

        /// <summary>
        /// Compares all four components, so a change in any one resends the whole vector.
        /// </summary>
        public void SetHorizon(Vector4 horizon)
        {
            if (Horizon >= 0 && horizon != _horizon)
            {
                _horizon = horizon;
                SetVector4(Horizon, horizon);
            }
        }

        /// <summary>
        /// Sends without comparing; SetTiling and SetUvOffset do their comparison before calling
        /// it.
        /// </summary>
        public void SetVector2(int location, Vector2 v)
        {
            if (location >= 0)
            {
                Rl.SetShaderValue(Gpu, location, v, ShaderUniformDataType.Vec2);
            }
        }

        public void SetVector3(int location, Vector3 v)
        {
            if (location >= 0)
            {
                Rl.SetShaderValue(Gpu, location, v, ShaderUniformDataType.Vec3);
            }
        }

        public void SetVector4(int location, Vector4 v)
        {
            if (location >= 0)
            {
                Rl.SetShaderValue(Gpu, location, v, ShaderUniformDataType.Vec4);
            }
        }
    }
}
