/*
 * Turns linear progress into eased progress through pure functions that hold no state. A running
 * tween passes its elapsed fraction to Evaluate each frame and hands the result to its
 * interpolation; its last step uses exactly 1 without asking the curve. Evaluate computes most
 * curves inline and leaves the piecewise ones to two helpers, while TryParse turns text into a
 * curve.
 */
namespace Cupfall.Engine.Tweening;

/// <summary>The named easing curves that animations and configured values choose from.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InExpo,
    OutExpo,
    InOutExpo,
    InElastic,
    OutElastic,
}

/// <summary>Evaluates an easing curve at t in 0..1 (values outside are clamped).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overrun: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// mirrors that to about 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;

    /// <summary>The curve of a tween that names none: quick at first, settling gently.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // Expo and Elastic test the ends exactly because their powers never reach zero: at t = 0,
        // InExpo would give 2^-10, about 0.001. An undefined value falls through to linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InBack => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1 + (BackOvershoot + 1) * MathF.Pow(t - 1, 3) + BackOvershoot * MathF.Pow(t - 1, 2),
            Ease.InOutBack => InOutBack(t),
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            Ease.InExpo => t == 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t is 0 or 1 ? t : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InElastic => t is 0 or 1 ? t : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3)),
            Ease.OutElastic => t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            _ => t,
        };
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "5" yields OutQuad by its position and "99" parses
    /// too; IsDefined turns the latter down, though ease then still holds 99.
    /// </summary>
    public static bool TryParse(string? name, out Ease ease) => Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);

    private static float InOutBack(float t)
    {
        // Both halves give 0.5 at t = 0.5, whatever c2 is, so the curve has no jump there.
        const float c2 = BackOvershoot * 1.525f;
        return t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
            : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first arc reaches exactly 1 at t = 1 / d1; changing one alone
        // breaks the joins.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1 / d1)
        {
            return n1 * t * t;
        }

        if (t < 2 / d1)
        {
            // Centres the parabola on this arc's low point, 0.75; at both its ends the offset is
            // 0.5 / d1, giving 0.25 + 0.75 = 1.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5 / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
