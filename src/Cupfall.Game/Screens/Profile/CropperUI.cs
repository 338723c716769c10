using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// The desktop's image cropper: the picture zoomed to fit its view with a square selection over it, which
/// the player drags into place and makes smaller or larger; "Use Picture" hands back the selection, passed
/// through the caller's resize rule, and "Cancel" hands back nothing.
/// </summary>
public sealed class CropperUI : Component
{
    public const int SortOrder = 610;
    public const float ViewSize = 500;

    /// <summary>The selection never shrinks below this many pixels of the picture.</summary>
    public const int MinSelection = 16;

    /// <summary>The answer: whether a crop was made, the picture as given, and the cropped (and resized) result.</summary>
    public delegate void Result(bool success, PixelImage original, PixelImage? cropped);

    private PixelImage _image = null!;
    private Func<int, int, (int, int)>? _resize;
    private Result? _onResult;
    private Texture? _texture;
    private float _scale = 1;
    private bool _answered;

    public Image? Picture;
    public RectTransform? Selection;

    public CropSettings Settings { get; private set; } = new();

    /// <summary>The selection in the picture's pixels: left, top and side.</summary>
    public (int X, int Y, int Side) SelectionRect { get; private set; }

    public static CropperUI Open(GameLoop loop, PixelImage image, CropSettings settings, Func<int, int, (int, int)>? resize, Result onResult)
    {
        var ui = CropperTemplate.Build(loop);
        ui._image = image;
        ui.Settings = settings;
        ui._resize = resize;
        ui._onResult = onResult;
        ui.ShowPicture();
        var side = Math.Min(image.Width, image.Height);
        ui.SetSelection((image.Width - side) / 2, (image.Height - side) / 2, side);
        ui.GetComponent<PopupTransition>()?.Open();
        return ui;
    }

    public void OnCropperClick(string command)
    {
        switch (command)
        {
            case "crop-ok":
                Answer(true);
                break;
            case "crop-cancel":
                Answer(false);
                break;
            case "crop-smaller":
                Resize(0.9f);
                break;
            case "crop-larger":
                Resize(1 / 0.9f);
                break;
        }
    }

    /// <summary>Moves the selection by a distance in screen pixels, kept inside the picture.</summary>
    public void DragBy(Vector2 screenDelta)
    {
        var canvasScale = GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var delta = screenDelta / canvasScale / _scale;
        var (x, y, side) = SelectionRect;
        SetSelection((int)MathF.Round(x + delta.X), (int)MathF.Round(y + delta.Y), side);
    }

    /// <summary>Places the selection, kept square and inside the picture.</summary>
    public void SetSelection(int x, int y, int side)
    {
        side = Math.Clamp(side, Math.Min(MinSelection, Math.Min(_image.Width, _image.Height)), Math.Min(_image.Width, _image.Height));
        x = Math.Clamp(x, 0, _image.Width - side);
        y = Math.Clamp(y, 0, _image.Height - side);
        SelectionRect = (x, y, side);
        if (Selection is not null && Picture is not null)
        {
            var shown = Ui.RectOf(Picture);
            var origin = shown.AnchoredPosition - shown.SizeDelta / 2;
            Selection.AnchoredPosition = origin + new Vector2(x + side / 2f, y + side / 2f) * _scale;
            Selection.SizeDelta = new Vector2(side, side) * _scale;
        }
    }

    protected override void OnDestroy() => _texture?.Release();

    private void Resize(float factor)
    {
        var (x, y, side) = SelectionRect;
        var next = (int)MathF.Round(side * factor);
        if (next == side)
        {
            next += factor > 1 ? 1 : -1;
        }

        SetSelection(x + (side - next) / 2, y + (side - next) / 2, next);
    }

    private void ShowPicture()
    {
        // Automatic zoom: the whole picture fills the view on its longer side.
        _scale = ViewSize / Math.Max(_image.Width, _image.Height);
        _texture = new Texture("crop-source", _image.Width, _image.Height, encodedPng: PngWriter.Encode(_image));
        if (Picture is not null)
        {
            Picture.Sprite = Sprite.FromTexture(_texture);
            Picture.Color = Color.White;
            Ui.RectOf(Picture).SizeDelta = new Vector2(_image.Width, _image.Height) * _scale;
        }
    }

    private void Answer(bool success)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        PixelImage? cropped = null;
        if (success)
        {
            var (x, y, side) = SelectionRect;
            cropped = _image.Cropped(x, y, side, side);
            if (_resize is not null)
            {
                var (w, h) = _resize(cropped.Width, cropped.Height);
                cropped = cropped.Resized(w, h);
            }
        }

        Destroy(GameObject);
        _onResult?.Invoke(success, _image, cropped);
    }
}

/// <summary>Drags the cropper's selection.</summary>
public sealed class CropSelectionDrag : Component, IDragHandler
{
    public CropperUI? Cropper;

    public void OnDrag(PointerEvent e) => Cropper?.DragBy(e.Delta);
}
