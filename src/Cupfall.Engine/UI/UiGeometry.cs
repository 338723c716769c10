using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>
/// The mapping from UI elements to the screen, shared by the layout pass and the on-demand queries of
/// <see cref="RectTransform"/>. An element's frame maps its parent's coordinates to screen pixels after its
/// own scale, rotation and local position.
/// </summary>
internal static class UiGeometry
{
    /// <summary>The frame of an element whose rectangle is <paramref name="rect"/>, under <paramref name="parentFrame"/>.</summary>
    public static Matrix3x2 Frame(RectTransform rt, RectF rect, Matrix3x2 parentFrame)
    {
        var t = rt.Transform;
        var scale = t.LocalScale;
        var local = t.LocalPosition;
        var rotation = t.LocalRotation;
        var hasRotation = rotation != Quaternion.Identity;
        if (scale.X == 1 && scale.Y == 1 && local.X == 0 && local.Y == 0 && !hasRotation)
        {
            return parentFrame;
        }

        var pivot = rt.PivotPoint(rect);
        var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale.X, scale.Y);
        if (hasRotation)
        {
            // Counter-clockwise on screen: y points down, so the angle turns the other way.
            m *= Matrix3x2.CreateRotation(-ZDegrees(rotation) * MathF.PI / 180f);
        }

        m *= Matrix3x2.CreateTranslation(pivot + new Vector2(local.X, local.Y));
        return m * parentFrame;
    }

    public static float ZDegrees(Quaternion q) =>
        q == Quaternion.Identity ? 0f : 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    /// <summary>The screen-aligned bounds of <paramref name="rect"/> mapped by <paramref name="frame"/>.</summary>
    public static RectF Bounds(RectF rect, Matrix3x2 frame)
    {
        if (frame.M12 == 0 && frame.M21 == 0)
        {
            var x0 = rect.X * frame.M11 + frame.M31;
            var x1 = rect.Right * frame.M11 + frame.M31;
            var y0 = rect.Y * frame.M22 + frame.M32;
            var y1 = rect.Bottom * frame.M22 + frame.M32;
            return RectF.FromMinMax(new Vector2(MathF.Min(x0, x1), MathF.Min(y0, y1)), new Vector2(MathF.Max(x0, x1), MathF.Max(y0, y1)));
        }

        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), frame);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), frame);
        var c = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), frame);
        var d = Vector2.Transform(new Vector2(rect.X, rect.Bottom), frame);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>The canvas's own rectangle and frame for this screen (world canvases from their projection).</summary>
    public static void CanvasFrame(Canvas canvas, Vector2 screen, out RectF rect, out Matrix3x2 frame)
    {
        var scale = canvas.UpdateScale(screen);
        if (canvas.IsWorldSpace)
        {
            var size = canvas.WorldCanvasSize;
            rect = new RectF(0, 0, size.X, size.Y);
            frame = canvas.WorldFrame(rect);
            return;
        }

        rect = new RectF(0, 0, screen.X / scale, screen.Y / scale);
        frame = Matrix3x2.CreateScale(scale);
    }

    /// <summary>The rectangle and frame of an element from the current values of its chain of parents.</summary>
    public static void Resolve(RectTransform rt, out RectF rect, out Matrix3x2 frame)
    {
        ResolveParent(rt, out var parentRect, out var parentFrame);
        if (rt.GetComponent<Canvas>() is { } canvas && IsRoot(canvas))
        {
            rect = parentRect;
            frame = canvas.IsWorldSpace ? parentFrame : Frame(rt, rect, parentFrame);
            return;
        }

        rect = rt.ComputeLocalRect(parentRect);
        frame = Frame(rt, rect, parentFrame);
    }

    /// <summary>The rectangle and frame an element is placed in: its parent's, or its canvas's for a canvas root.</summary>
    public static void ResolveParent(RectTransform rt, out RectF rect, out Matrix3x2 frame)
    {
        var screen = rt.Loop.Renderer.ScreenSize;
        if (rt.GetComponent<Canvas>() is { } own && IsRoot(own))
        {
            CanvasFrame(own, screen, out rect, out frame);
            return;
        }

        for (var t = rt.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectTransform>() is { } parent)
            {
                Resolve(parent, out rect, out frame);
                return;
            }
        }

        rect = new RectF(0, 0, screen.X, screen.Y);
        frame = Matrix3x2.Identity;
    }

    private static bool IsRoot(Canvas canvas) => canvas.IsActiveAndEnabled || canvas.GameObject.Transform.Parent is null;
}
