using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI.Layout;

namespace Cupfall.Engine.UI;

/// <summary>One graphic to draw: its rectangle on screen (upright, about its centre when turned), opacity,
/// pixels per canvas unit, turn in degrees (counter-clockwise) and the clip it is drawn inside.</summary>
internal readonly record struct UiDrawItem(Graphic Graphic, RectF Rect, float Alpha, float Scale, float Rotation, RectF? Clip);

/// <summary>One canvas's items in the layout's list: <see cref="Count"/> of them from <see cref="Start"/>.</summary>
internal readonly record struct UiCanvasRange(Canvas Canvas, int Start, int Count);

/// <summary>
/// The layout pass: walks every canvas tree once, sizes fitted elements, lets layout groups place their
/// children, computes each element's frame, bounds, opacity, interactivity and clip, and lists what to draw
/// in drawing order. Nothing here allocates once the lists have grown to the screen's size.
/// </summary>
internal sealed class UiLayout
{
    private readonly List<UiDrawItem> _items = [];
    private readonly List<Button> _buttons = [];
    private readonly List<UiCanvasRange> _canvasRanges = [];

    public int Stamp { get; private set; }

    /// <summary>Each drawn canvas's run of <see cref="Items"/>, in drawing order.</summary>
    public List<UiCanvasRange> CanvasRanges => _canvasRanges;

    /// <summary>What the last pass drew, bottom first.</summary>
    public List<UiDrawItem> Items => _items;

    /// <summary>Buttons whose target graphic the last pass drew.</summary>
    public List<Button> Buttons => _buttons;

    public void Run(List<Canvas> canvases, Vector2 screen)
    {
        Stamp++;
        _items.Clear();
        _buttons.Clear();
        _canvasRanges.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            UiGeometry.CanvasFrame(canvas, screen, out var rect, out var frame);
            // A world canvas with no camera to project it is laid out but neither drawn nor hit.
            var drawn = !canvas.IsWorldSpace || canvas.IsProjected;
            var first = _items.Count;
            LayoutNode(canvas.GameObject, rect, frame, 1f, true, true, null, drawn, isCanvasRoot: true);
            _canvasRanges.Add(new UiCanvasRange(canvas, first, _items.Count - first));
        }
    }

    private void LayoutNode(GameObject obj, RectF parentRect, Matrix3x2 parentFrame, float alpha, bool interactable, bool blocks, RectF? clip, bool drawn, bool isCanvasRoot = false)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rt = obj.GetComponent<RectTransform>();
        var rect = parentRect;
        var frame = parentFrame;
        if (rt is not null)
        {
            if (!isCanvasRoot)
            {
                if (obj.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
                {
                    fitter.Fit(rt);
                }

                rect = rt.ComputeLocalRect(parentRect);
            }

            // A canvas root scales too (an overlay shrunk to nothing); a world canvas's transform places it instead.
            if (!isCanvasRoot || obj.GetComponent<Canvas>() is { IsWorldSpace: false })
            {
                frame = UiGeometry.Frame(rt, rect, parentFrame);
            }

            if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }

            var bounds = UiGeometry.Bounds(rect, frame);
            rt.LocalRect = rect;
            rt.ScreenRect = bounds;
            rt.FrameToScreen = frame;
            rt.Clip = clip;
            rt.EffectiveAlpha = alpha;
            rt.EffectiveInteractable = interactable;
            rt.EffectiveBlocksRaycasts = blocks;
            rt.IsVisible = drawn && alpha > 0.001f && bounds.Width > 0.01f && bounds.Height > 0.01f && (clip is not { } c || Overlaps(c, bounds));
            rt.LayoutFrame = Stamp;

            if (rt.IsVisible && obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic)
            {
                AddItem(graphic, rect, frame, alpha, clip);
            }

            if (obj.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
            }

            if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } layoutGroup)
            {
                layoutGroup.Arrange(new RectF(0, 0, rect.Width, rect.Height));
                // Children are placed in the group's rectangle with its top left at the origin of the anchors.
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A canvas inside another is a root of its own: it is laid out and drawn in its own sort order.
            var child = children[i].GameObject;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            {
                continue;
            }

            LayoutNode(child, rect, frame, alpha, interactable, blocks, clip, drawn);
        }
    }

    private void AddItem(Graphic graphic, RectF rect, Matrix3x2 frame, float alpha, RectF? clip)
    {
        var scaleX = MathF.Sqrt(frame.M11 * frame.M11 + frame.M12 * frame.M12);
        var scaleY = MathF.Sqrt(frame.M21 * frame.M21 + frame.M22 * frame.M22);
        // A half turn has no sine part; it shows as both axes flipped, which a mirror of one axis does not.
        var halfTurn = frame.M12 == 0 && frame.M11 < 0 && frame.M22 < 0;
        var rotation = frame.M12 == 0 && !halfTurn ? 0f : -MathF.Atan2(frame.M12, frame.M11) * 180f / MathF.PI;
        var centre = Vector2.Transform(rect.Center, frame);
        var size = new Vector2(rect.Width * scaleX, rect.Height * scaleY);
        var upright = new RectF(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        _items.Add(new UiDrawItem(graphic, rotation == 0 ? UiGeometry.Bounds(rect, frame) : upright, alpha, scaleY, rotation, clip));
        if (graphic.TintOwner is { IsAlive: true } button && button.TargetGraphic == graphic)
        {
            _buttons.Add(button);
        }
    }

    internal static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Min(new Vector2(a.Right, a.Bottom), new Vector2(b.Right, b.Bottom));
        return RectF.FromMinMax(min, Vector2.Max(min, max));
    }
}
