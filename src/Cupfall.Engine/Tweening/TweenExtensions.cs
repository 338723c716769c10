using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tweening;

/// <summary>
/// Tweens of the values screens and objects animate most. Each starts from the value the target has when its
/// delay ends and belongs to the target's object, so it dies with it. None makes a closure; the Play ones also
/// reuse their tween.
/// </summary>
public static class TweenExtensions
{
    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, to, duration, Lerps.Vector3);

    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, to, duration, Lerps.Vector3);

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, t, s_localScale, s_setLocalScale, to, duration, Lerps.Vector3);

    /// <summary>Turns the object about the world up axis to <paramref name="degrees"/>, the shorter way round.</summary>
    public static Tween<float> TweenHeading(this Transform t, float degrees, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, t, static o => HeadingOf(((Transform)o).LocalRotation), static (o, v) => ((Transform)o).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, v * MathF.PI / 180f),
            degrees, duration, Lerps.Heading);

    public static Tween<Quaternion> TweenRotation(this Transform t, Quaternion to, float duration) =>
        t.GameObject.Loop.Tweens.To(t.GameObject, t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, to, duration, Lerps.Rotation);

    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 to, float duration) =>
        r.Loop.Tweens.To(r, r, static o => ((RectTransform)o).AnchoredPosition, static (o, v) => ((RectTransform)o).AnchoredPosition = v, to, duration, Lerps.Vector2);

    public static Tween<float> TweenAlpha(this CanvasGroup g, float to, float duration) =>
        g.Loop.Tweens.To(g, g, s_groupAlpha, s_setGroupAlpha, to, duration, Lerps.Float);

    public static Tween<float> TweenAlpha(this Graphic g, float to, float duration) =>
        g.Loop.Tweens.To(g, g, static o => ((Graphic)o).Color.A, static (o, v) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(v), to, duration, Lerps.Float);

    public static Tween<Color> TweenColor(this Graphic g, Color to, float duration) =>
        g.Loop.Tweens.To(g, g, static o => ((Graphic)o).Color, static (o, v) => ((Graphic)o).Color = v, to, duration, Lerps.Color);

    public static Tween<float> TweenValue(this UI.Controls.Scrollbar bar, float to, float duration) =>
        bar.Loop.Tweens.To(bar, bar, static o => ((UI.Controls.Scrollbar)o).Value, static (o, v) => ((UI.Controls.Scrollbar)o).Value = v, to, duration, Lerps.Float);

    /// <summary>Scales the object to <paramref name="to"/> on a tween the loop reuses (see <see cref="TweenSystem.Play{T}"/>).</summary>
    public static void PlayScale(this Transform t, Vector3 to, float duration, Ease ease) =>
        t.GameObject.Loop.Tweens.Play(t.GameObject, t, s_localScale, s_setLocalScale, to, duration, Lerps.Vector3, ease);

    /// <summary>Fades the group to <paramref name="to"/> on a tween the loop reuses (see <see cref="TweenSystem.Play{T}"/>).</summary>
    public static void PlayAlpha(this CanvasGroup g, float to, float duration, Ease ease = Easing.Default) =>
        g.Loop.Tweens.Play(g, g, s_groupAlpha, s_setGroupAlpha, to, duration, Lerps.Float, ease);

    private static readonly Func<object, Vector3> s_localScale = static o => ((Transform)o).LocalScale;
    private static readonly Action<object, Vector3> s_setLocalScale = static (o, v) => ((Transform)o).LocalScale = v;
    private static readonly Func<object, float> s_groupAlpha = static o => ((CanvasGroup)o).Alpha;
    private static readonly Action<object, float> s_setGroupAlpha = static (o, v) => ((CanvasGroup)o).Alpha = v;

    /// <summary>The heading in degrees of a rotation's forward axis, clockwise from +Z seen from above.</summary>
    public static float HeadingOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
