using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>How a ball's surface looks: its colour at a point of the unit sphere (ball frame) and how it shines.</summary>
public sealed record BallSurface(Func<Vector3, Rgba> Colour, float Gloss = 1f, bool Metallic = false, float DimpleDepth = 1f);

/// <summary>
/// Shades a dimpled sphere seen head-on: Lambert plus Blinn highlights, a soft sky rim and a ground bounce.
/// Patterns and dimples live in the ball's own frame, turned a little so the ball does not look posed.
/// </summary>
public sealed class SphereShader
{
    private static readonly Vector3 LightScreen = Vector3.Normalize(new Vector3(-0.5f, -0.7f, 0.75f));
    private static readonly Vector3 HalfScreen = Vector3.Normalize(LightScreen + Vector3.UnitZ);

    private readonly Vector2 _centre;
    private readonly float _radius;
    private readonly BallSurface _surface;
    private readonly Matrix4x4 _toBall;
    private readonly Vector3[] _dimples;
    private readonly float _dimpleRadius;
    private readonly Vector3 _light;
    private readonly Vector3 _half;
    private readonly Vector3 _view;

    public SphereShader(Vector2 centre, float radius, BallSurface surface, int dimpleCount = 160, float yaw = 0.5f, float pitch = 0.35f)
    {
        _centre = centre;
        _radius = radius;
        _surface = surface;
        _toBall = Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0.15f);
        _dimples = FibonacciSphere(dimpleCount);
        // Neighbouring dimples sit about sqrt(4 pi / n) apart; leave a thin land between them.
        _dimpleRadius = 0.43f * MathF.Sqrt(4f * MathF.PI / dimpleCount);
        _light = Vector3.TransformNormal(LightScreen, _toBall);
        _half = Vector3.TransformNormal(HalfScreen, _toBall);
        _view = Vector3.TransformNormal(Vector3.UnitZ, _toBall);
    }

    public Circle Outline => new(_centre, _radius);

    public Rgba Shade(Vector2 p)
    {
        Vector2 local = (p - _centre) / _radius;
        float r2 = local.LengthSquared();
        if (r2 > 0.998f)
        {
            local *= MathF.Sqrt(0.998f / r2);
            r2 = 0.998f;
        }

        var normalScreen = new Vector3(local.X, local.Y, MathF.Sqrt(1f - r2));
        Vector3 s = Vector3.TransformNormal(normalScreen, _toBall);

        (Vector3 normal, float cavity) = Dimple(s);
        Rgba baseColour = _surface.Colour(s);

        float diffuse = MathF.Max(0f, Vector3.Dot(normal, _light));
        float wrap = MathF.Max(0f, (Vector3.Dot(normal, _light) + 0.35f) / 1.35f);
        float facing = MathF.Max(0f, Vector3.Dot(normal, _view));
        float rim = MathF.Pow(1f - facing, 3f);
        float bounce = MathF.Max(0f, normalScreen.Y) * 0.18f;
        float specHalf = MathF.Max(0f, Vector3.Dot(normal, _half));
        float sharp = MathF.Pow(specHalf, 90f) * 0.9f * _surface.Gloss;
        float sheen = MathF.Pow(specHalf, 12f) * 0.22f * _surface.Gloss;

        float light01 = (0.32f + (0.5f * wrap) + (0.28f * diffuse) + bounce) * cavity;
        Rgba lit;
        if (_surface.Metallic)
        {
            // Metal mirrors a bright sky above and a warm ground below.
            Vector3 reflected = Vector3.Reflect(-Vector3.UnitZ, normalScreen);
            float sky = Paints.Smooth((-reflected.Y * 1.3f) + 0.45f);
            lit = baseColour.Scale(0.45f + (0.75f * sky * light01) + (0.25f * diffuse));
            lit = lit.Lerp(Rgba.Hex("#FFF6C8"), (sharp * 1.2f) + (sheen * 1.4f));
        }
        else
        {
            lit = baseColour.Scale(light01);
            lit = lit.Lerp(Rgba.White, Math.Clamp(sharp + sheen, 0f, 1f));
        }

        // A broad soft gloss spot, the painted highlight that casual-game balls carry.
        float spot = Paints.Smooth(1f - (Vector2.Distance(local, new Vector2(-0.36f, -0.42f)) / 0.42f));
        lit = lit.Lerp(Rgba.White, spot * spot * 0.45f * MathF.Min(_surface.Gloss, 1f));

        // A rim of the ball's own colour, lightened, on the shadow side and a faint darker limb keep the silhouette readable.
        lit = lit.Lerp(baseColour.Shade(0.55f), rim * 0.45f * Paints.Smooth(normalScreen.Y + 0.4f));
        lit = lit.Lerp(Rgba.Black, Paints.Smooth((MathF.Sqrt(r2) - 0.93f) / 0.07f) * 0.25f);
        return new Rgba(Math.Clamp(lit.R, 0f, 1f), Math.Clamp(lit.G, 0f, 1f), Math.Clamp(lit.B, 0f, 1f), baseColour.A);
    }

    /// <summary>Draws the ball with a soft contact shadow below it.</summary>
    public void Draw(Canvas canvas, bool shadow = true)
    {
        if (shadow)
        {
            var shadowShape = new Ellipse(_centre.X + (_radius * 0.08f), _centre.Y + (_radius * 0.92f), _radius * 0.78f, _radius * 0.16f);
            canvas.Fill(shadowShape, Paints.Solid(Rgba.Hex("#0B2A1A")), 0.28f, _radius * 0.25f);
        }

        canvas.Fill(Outline, Shade);
    }

    private (Vector3 Normal, float Cavity) Dimple(Vector3 s)
    {
        float bestDot = -2f;
        Vector3 best = Vector3.UnitY;
        foreach (Vector3 d in _dimples)
        {
            float dot = Vector3.Dot(s, d);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = d;
            }
        }

        float angle = MathF.Acos(Math.Clamp(bestDot, -1f, 1f));
        if (angle >= _dimpleRadius || _surface.DimpleDepth <= 0f)
        {
            return (s, 1f);
        }

        float t = angle / _dimpleRadius;
        Vector3 away = s - (best * bestDot);
        float awayLength = away.Length();
        if (awayLength < 1e-5f)
        {
            return (s, 0.93f);
        }

        // A shallow bowl: its slope faces the dimple centre and steepens towards the lip.
        float slope = 0.55f * _surface.DimpleDepth * t * Paints.Smooth(1f - ((t - 0.85f) / 0.15f));
        Vector3 normal = Vector3.Normalize(s - (away / awayLength * slope));
        float cavity = 1f - (0.07f * _surface.DimpleDepth * (1f - (t * t)));
        return (normal, cavity);
    }

    private static Vector3[] FibonacciSphere(int count)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - ((i + 0.5f) * 2f / count);
            float ring = MathF.Sqrt(1f - (y * y));
            float theta = golden * i;
            points[i] = new Vector3(MathF.Cos(theta) * ring, y, MathF.Sin(theta) * ring);
        }

        return points;
    }
}
