using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The 3D pass drawn at a fraction of the window's pixels: an off-screen colour and depth target the views
/// draw into, then stretched over the window (bilinear) before the UI is drawn on top at full size.
/// </summary>
internal sealed class RaylibSceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>True between <see cref="Begin"/> and <see cref="Finish"/>.</summary>
    public bool IsDrawing { get; private set; }

    public RenderTexture2D Target => _target;

    /// <summary>Starts drawing into a target of the screen's size times <paramref name="scale"/>, cleared.</summary>
    public void Begin(int screenWidth, int screenHeight, float scale, Raylib_cs.Color clear)
    {
        var width = Math.Max(1, (int)MathF.Round(screenWidth * scale));
        var height = Math.Max(1, (int)MathF.Round(screenHeight * scale));
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _loaded = true;
        }

        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(clear);
        IsDrawing = true;
    }

    /// <summary>Goes back into the target after another pass (the shadow map) drew elsewhere.</summary>
    public void Resume()
    {
        if (IsDrawing)
        {
            Rl.BeginTextureMode(_target);
        }
    }

    /// <summary>Ends the 3D drawing and stretches it over the screen.</summary>
    public void Finish(int screenWidth, int screenHeight)
    {
        if (!IsDrawing)
        {
            return;
        }

        IsDrawing = false;
        Rl.EndTextureMode();
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        // The target's rows are bottom-up: read it with a negative height. It covers the screen opaque, so it
        // is copied without blending (ending the texture mode has drawn what was queued before).
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Unload()
    {
        if (_loaded)
        {
            Rl.UnloadRenderTexture(_target);
            _loaded = false;
        }
    }

    public void Dispose() => Unload();
}
