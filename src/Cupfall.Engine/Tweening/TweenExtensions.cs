using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tweening;

/// <summary>
/// Tweens of the values screens and objects animate most. Each starts from the value the target has when its
/// delay ends and belongs to the target's object, so it dies with it.
/// </summary>
public static class TweenExtensions
{
    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, () => t.Position, v => t.Position = v, to, duration, Lerps.Vector3);

    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, () => t.LocalPosition, v => t.LocalPosition = v, to, duration, Lerps.Vector3);

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, () => t.LocalScale, v => t.LocalScale = v, to, duration, Lerps.Vector3);

    /// <summary>Turns the object about the world up axis to <paramref name="degrees"/>, the shorter way round.</summary>
    public static Tween<float> TweenHeading(this Transform t, float degrees, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, () => HeadingOf(t.LocalRotation), v => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, v * MathF.PI / 180f),
            degrees, duration, Lerps.Heading);

    public static Tween<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, () => t.LocalRotation, v => t.LocalRotation = v, to, duration, Lerps.Rotation);

    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        r.Loop.Tweens.To(r, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration, Lerps.Vector2);

    public static Tween<float> TweenAlpha(this CanvasGroup g, float to, float duration) =>
        g.Loop.Tweens.To(g, () => g.Alpha, v => g.Alpha = v, to, duration, Lerps.Float);

    public static Tween<float> TweenAlpha(this Graphic g, float to, float duration) =>
        g.Loop.Tweens.To(g, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), to, duration, Lerps.Float);

    public static Tween<Color> TweenColor(this Graphic g, Color to, float duration) =>
        g.Loop.Tweens.To(g, () => g.Color, v => g.Color = v, to, duration, Lerps.Color);

    public static Tween<float> TweenValue(this UI.Controls.Scrollbar bar, float to, float duration) =>
        bar.Loop.Tweens.To(bar, () => bar.Value, v => bar.Value = v, to, duration, Lerps.Float);

    /// <summary>The heading in degrees of a rotation's forward axis, clockwise from +Z seen from above.</summary>
    public static float HeadingOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
