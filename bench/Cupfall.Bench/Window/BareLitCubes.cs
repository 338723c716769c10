using System.Numerics;
using Cupfall.Engine.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Bench.Window;

/// <summary>
/// The anchor of the window's frame goals: a hand-written raylib loop drawing 200 lit cubes (a 20 × 10 grid
/// seen from above at an angle) with the game's own lit shader, into the same window, with nothing else: what
/// the machine's GL does for a frame of modest 3D.
/// </summary>
internal sealed unsafe class BareLitCubes : IDisposable
{
    public const int Cubes = 200;

    private readonly Raylib_cs.Shader _lit;
    private readonly Raylib_cs.Mesh _cube;
    private Raylib_cs.Material _material;
    private readonly Matrix4x4[] _worlds = new Matrix4x4[Cubes];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[Cubes];
    private readonly Camera3D _camera = new(new Vector3(0, 14, 18), new Vector3(0, 0, 0), Vector3.UnitY, 50f, CameraProjection.Perspective);

    public BareLitCubes()
    {
        _lit = Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.LitFragment);
        Set("lightDir", Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));
        Set("lightColor", Vector3.One);
        Set("ambient", new Vector3(0.35f, 0.35f, 0.4f));
        Set("viewPos", _camera.Position);
        Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "fogRange"), new Vector2(200, 300), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, "tiling"), new Vector2(1, 1), ShaderUniformDataType.Vec2);
        _cube = Rl.GenMeshCube(1f, 1f, 1f);
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _lit;
        for (var i = 0; i < Cubes; i++)
        {
            var (x, z) = (i % 20, i / 20);
            _worlds[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation((x - 9.5f) * 1.4f, 0, (z - 4.5f) * 1.4f));
            _colors[i] = new Raylib_cs.Color((byte)(80 + x * 8), (byte)(120 + z * 12), (byte)200, (byte)255);
        }
    }

    public void Frame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.SkyBlue);
        Rl.BeginMode3D(_camera);
        for (var i = 0; i < Cubes; i++)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
            Rl.DrawMesh(_cube, _material, _worlds[i]);
        }

        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    private void Set(string name, Vector3 v) => Rl.SetShaderValue(_lit, Rl.GetShaderLocation(_lit, name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        Rl.UnloadMesh(_cube);
        Rl.MemFree(_material.Maps);
        Rl.UnloadShader(_lit);
    }
}
