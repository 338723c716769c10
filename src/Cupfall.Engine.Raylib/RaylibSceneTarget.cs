using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The 3D pass drawn at a fraction of the window's pixels: an off-screen colour and depth target the views
/// draw into, then stretched over the window (bilinear) before the UI is drawn on top at full size. While the
/// scale is still being chosen the frames take turns between sizes, so a target of each size is kept rather than
/// one made and freed every frame; once chosen, the others are let go.
/// </summary>
internal sealed class RaylibSceneTarget : IDisposable
{
    private readonly List<RenderTexture2D> _kept = [];
    private RenderTexture2D _target;

    /// <summary>True between <see cref="Begin"/> and <see cref="Finish"/>.</summary>
    public bool IsDrawing { get; private set; }

    public RenderTexture2D Target => _target;

    /// <summary>Starts drawing into a target of the screen's size times <paramref name="scale"/>, cleared.</summary>
    public void Begin(int screenWidth, int screenHeight, float scale, Raylib_cs.Color clear)
    {
        var (width, height) = SizeAt(screenWidth, screenHeight, scale);
        var at = -1;
        for (var i = 0; i < _kept.Count; i++)
        {
            if (_kept[i].Texture.Width == width && _kept[i].Texture.Height == height)
            {
                at = i;
            }
        }

        if (at < 0)
        {
            // More sizes than the chooser tries means the window was resized: the oldest go.
            while (_kept.Count >= SceneScaleChooser.Candidates.Length)
            {
                Rl.UnloadRenderTexture(_kept[0]);
                _kept.RemoveAt(0);
            }

            var target = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Rl.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            _kept.Add(target);
            at = _kept.Count - 1;
        }

        _target = _kept[at];
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(clear);
        IsDrawing = true;
    }

    private static (int Width, int Height) SizeAt(int screenWidth, int screenHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));

    /// <summary>Goes back into the target after another pass (the shadow map) drew elsewhere.</summary>
    public void Resume()
    {
        if (IsDrawing)
        {
            Rl.BeginTextureMode(_target);
        }
    }

    /// <summary>Ends the 3D drawing and stretches it over the screen, covering all of it opaque.</summary>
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

    /// <summary>Lets every target go but the one for <paramref name="scale"/> (the scale is chosen; at full
    /// size none is used).</summary>
    public void KeepOnly(int screenWidth, int screenHeight, float scale)
    {
        var (width, height) = SizeAt(screenWidth, screenHeight, scale);
        for (var i = _kept.Count - 1; i >= 0; i--)
        {
            if (scale >= 1f || _kept[i].Texture.Width != width || _kept[i].Texture.Height != height)
            {
                Rl.UnloadRenderTexture(_kept[i]);
                _kept.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var target in _kept)
        {
            Rl.UnloadRenderTexture(target);
        }

        _kept.Clear();
    }
}
