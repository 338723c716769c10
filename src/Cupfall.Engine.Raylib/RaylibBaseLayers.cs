using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The layers a frame shows before anything else reaches the screen, composed over the clear colour into one
/// screen-sized picture. While the same layers hold the same drawings the frame starts by copying that picture
/// unblended, in place of a clear and a blended copy of every layer: on a software renderer a screen at rest
/// then costs one plain copy. Any other drawing (a 3D view, a live item, the focus ring) ends the run first.
/// </summary>
internal sealed class RaylibBaseLayers : IDisposable
{
    private readonly List<(RaylibLayerPicture Picture, int Drawing)> _pending = [];
    private readonly List<(RaylibLayerPicture Picture, int Drawing)> _composed = [];
    private Raylib_cs.Color _composedClear;
    private RenderTexture2D _target;
    private bool _loaded;
    private bool _valid;
    private int _framesUnused;

    /// <summary>Frames without a run of layers after which the picture goes back to the GPU (a course in play
    /// starts every frame with its 3D view).</summary>
    public const int KeptUnusedFrames = 120;

    /// <summary>Targets made since the start.</summary>
    public int Made { get; private set; }

    /// <summary>Screen-sized targets held now (0 or 1).</summary>
    public int Held => _loaded ? 1 : 0;

    /// <summary>True from the frame's start until something other than a kept layer is drawn.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Times the run was composed anew, for tests and benchmarks.</summary>
    public int Compositions { get; private set; }

    /// <summary>Starts a frame: nothing has reached the screen yet, not even the clear.</summary>
    public void Open()
    {
        IsOpen = true;
        _pending.Clear();
    }

    /// <summary>No layer has joined the run yet.</summary>
    public bool IsEmpty => _pending.Count == 0;

    /// <summary>Ends an empty run without the clear: what comes next covers the whole screen opaque.</summary>
    public void CloseUnderCover()
    {
        IsOpen = false;
        if (_loaded && ++_framesUnused >= KeptUnusedFrames)
        {
            Unload();
        }
    }

    /// <summary>A layer shown while the run is open joins it instead of going to the screen.</summary>
    public void Add(RaylibLayerPicture picture) => _pending.Add((picture, picture.Drawing));

    /// <summary>Ends the run: the screen gets the clear colour and the run's layers, as one copy when it can.</summary>
    public void Close(Raylib_cs.Color clear, int width, int height)
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (_pending.Count == 0)
        {
            Rl.ClearBackground(clear);
            if (_loaded && ++_framesUnused >= KeptUnusedFrames)
            {
                Unload();
            }

            return;
        }

        _framesUnused = 0;

        if (!Fit(width, height))
        {
            Rl.ClearBackground(clear);
            foreach (var (picture, _) in _pending)
            {
                Show(picture);
            }

            return;
        }

        if (!_valid || !SameAsComposed(clear))
        {
            Compose(clear);
        }

        // Opaque by construction (the clear colour is under everything): copied, not blended.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_target.Texture, new RlRect(0, 0, width, height), new RlRect(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Shows one layer's touched parts over what is on the target now, as its items drawn straight would.</summary>
    public static void Show(RaylibLayerPicture picture)
    {
        var touched = picture.Touched;
        if (touched.Count == 0)
        {
            return;
        }

        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < touched.Count; i++)
        {
            // The target's rows are bottom-up: a part is read from the bottom, with a negative height.
            var (x, y, w, h) = touched[i];
            var source = new RlRect(x, picture.Height - y - h, w, -h);
            Rl.DrawTexturePro(picture.Target.Texture, source, new RlRect(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }

        Rl.EndBlendMode();
    }

    private bool SameAsComposed(Raylib_cs.Color clear)
    {
        if (_pending.Count != _composed.Count || clear.R != _composedClear.R || clear.G != _composedClear.G
            || clear.B != _composedClear.B || clear.A != _composedClear.A)
        {
            return false;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            if (!ReferenceEquals(_pending[i].Picture, _composed[i].Picture) || _pending[i].Drawing != _composed[i].Drawing)
            {
                return false;
            }
        }

        return true;
    }

    private void Compose(Raylib_cs.Color clear)
    {
        var height = _target.Texture.Height;
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(clear);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (picture, _) in _pending)
        {
            var touched = picture.Touched;
            for (var i = 0; i < touched.Count; i++)
            {
                // Both targets hold their rows bottom-up; copied row for row (and drawn without a flip into a
                // target that flips), the composed picture holds its rows top-down, as a loaded picture does, so
                // it is shown with a plain copy.
                var (x, y, w, h) = touched[i];
                var rows = new RlRect(x, picture.Height - y - h, w, h);
                Rl.DrawTexturePro(picture.Target.Texture, rows, new RlRect(x, height - y - h, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
        }

        Rl.EndBlendMode();
        Rl.EndTextureMode();
        _composed.Clear();
        _composed.AddRange(_pending);
        _composedClear = clear;
        _valid = true;
        Compositions++;
    }

    private bool Fit(int width, int height)
    {
        if (!_loaded || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = Rl.LoadRenderTexture(width, height);
            Made++;
            Rl.SetTextureFilter(_target.Texture, TextureFilter.Point);
            Rl.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _loaded = true;
            _valid = false;
        }

        return Rl.IsRenderTextureValid(_target);
    }

    private void Unload()
    {
        if (_loaded)
        {
            Rl.UnloadRenderTexture(_target);
            _loaded = false;
            _valid = false;
        }
    }

    public void Dispose() => Unload();
}
