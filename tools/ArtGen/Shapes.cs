/*
 * Describes areas as signed-distance functions paired with bounding boxes. Primitives such as
 * circles, strokes and polygons compute the distance themselves. Combinators wrap other shapes and
 * either merge their distances or shift the query point before passing it on, so shapes nest to
 * any depth. Some distances are estimates, but a negative value marks the inside throughout.
 */
using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>An area given by its signed distance (negative inside, in pixels) and a bounding box.</summary>
public interface IShape
{
    float Distance(Vector2 p);

    Box Bounds { get; }
}

public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public Box Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public Box Union(Box o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    /// <summary>
    /// Boxes that do not overlap give an inverted result with min above max: x ranges 0..2 and 5..9
    /// become 5..2.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    public static Box Around(IEnumerable<Vector2> points)
    {
        // Starts inverted so that the first point replaces all four sides; an empty sequence
        // returns this inverted box.
        var box = new Box(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (Vector2 p in points)
        {
            box = box.Union(new Box(p.X, p.Y, p.X, p.Y));
        }

        return box;
    }
}

public sealed record Circle(Vector2 Centre, float Radius) : IShape
{
    public Circle(float x, float y, float radius) : this(new Vector2(x, y), radius) { }

    public float Distance(Vector2 p) => Vector2.Distance(p, Centre) - Radius;

    public Box Bounds => new(Centre.X - Radius, Centre.Y - Radius, Centre.X + Radius, Centre.Y + Radius);
}

/// <summary>An axis-aligned ellipse; the distance is a first-order estimate, good enough for edge smoothing.</summary>
public sealed record Ellipse(Vector2 Centre, float RadiusX, float RadiusY) : IShape
{
    public Ellipse(float x, float y, float rx, float ry) : this(new Vector2(x, y), rx, ry) { }

    /// <summary>
    /// Scales the ellipse to a unit circle, where f is 1 on the edge, then divides f - 1 by the
    /// gradient length to return to pixels. With radii 20 and 10, a point 30 to the right has f =
    /// 1.5 and gradient 0.05, which gives 10.
    /// </summary>
    public float Distance(Vector2 p)
    {
        Vector2 d = p - Centre;
        float nx = d.X / RadiusX;
        float ny = d.Y / RadiusY;
        float f = MathF.Sqrt((nx * nx) + (ny * ny));
        // At the centre the gradient would divide by zero; the nearest edge is the shorter radius
        // away.
        if (f < 1e-6f)
        {
            return -MathF.Min(RadiusX, RadiusY);
        }

        var gradient = new Vector2(nx / (RadiusX * f), ny / (RadiusY * f));
        return (f - 1f) / MathF.Max(gradient.Length(), 1e-6f);
    }

    public Box Bounds => new(Centre.X - RadiusX, Centre.Y - RadiusY, Centre.X + RadiusX, Centre.Y + RadiusY);
}

public sealed record RoundedRect(float X, float Y, float Width, float Height, float Radius) : IShape
{
    public float Distance(Vector2 p)
    {
        var half = new Vector2(Width / 2f, Height / 2f);
        // A radius larger than half the shorter side is cut to that half, so the corner circles
        // never overlap.
        float r = MathF.Min(Radius, MathF.Min(half.X, half.Y));
        // Symmetry folds the four corners onto one, and q is measured from that corner circle's
        // centre. For a 40x20 box with radius 5, the middle has q = (-15, -5) and a distance of -5
        // - 5 = -10.
        Vector2 q = Vector2.Abs(p - new Vector2(X, Y) - half) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    public Box Bounds => new(X, Y, X + Width, Y + Height);
}

/// <summary>A round-ended stroke from A to B.</summary>
public sealed record Capsule(Vector2 A, Vector2 B, float Radius) : IShape
{
    public float Distance(Vector2 p)
    {
        Vector2 ab = B - A;
        // t is the nearest spot on the segment. Holding it to 0..1 makes points past an end
        // measure to that end, which rounds it. The floor on the squared length lets A equal B,
        // leaving a circle.
        float t = Math.Clamp(Vector2.Dot(p - A, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, A + (ab * t)) - Radius;
    }

    public Box Bounds => Box.Around([A, B]).Grow(Radius);
}

/// <summary>A stroke along part of a circle, angles in radians, y down (0 = right, pi/2 = down).</summary>
public sealed record Arc(Vector2 Centre, float Radius, float StartAngle, float EndAngle, float HalfThickness) : IShape
{
    public float Distance(Vector2 p)
    {
        Vector2 d = p - Centre;
        float angle = MathF.Atan2(d.Y, d.X);
        float mid = (StartAngle + EndAngle) / 2f;
        // StartAngle must not exceed EndAngle: a negative half fails the sweep test for all points
        // and leaves just the two end caps.
        float half = (EndAngle - StartAngle) / 2f;
        // Wraps the difference to -pi..pi so that arcs may cross the seam of Atan2: an angle of -3
        // against a mid of 3 gives about 0.28, not -6.
        float offset = MathF.IEEERemainder(angle - mid, MathF.Tau);
        if (MathF.Abs(offset) <= half)
        {
            return MathF.Abs(d.Length() - Radius) - HalfThickness;
        }

        // Outside the sweep the nearer end point decides, which rounds both ends.
        Vector2 start = Centre + (Radius * new Vector2(MathF.Cos(StartAngle), MathF.Sin(StartAngle)));
        Vector2 end = Centre + (Radius * new Vector2(MathF.Cos(EndAngle), MathF.Sin(EndAngle)));
        return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - HalfThickness;
    }

    /// <summary>
    /// Covers the whole circle however short the arc is.
    /// </summary>
    public Box Bounds => new Box(Centre.X - Radius, Centre.Y - Radius, Centre.X + Radius, Centre.Y + Radius).Grow(HalfThickness);
}

/// <summary>A simple (non self-crossing) polygon, exact distance.</summary>
public sealed class Polygon : IShape
{
    private readonly Vector2[] _points;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs three points.", nameof(points));
        }

        // An array passed in is kept, not copied, and Bounds is worked out just once, so the
        // points must not change afterwards.
        _points = points;
        Bounds = Box.Around(points);
    }

    public Box Bounds { get; }

    public float Distance(Vector2 p)
    {
        Vector2[] v = _points;
        float best = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i and starts at the last point, which brings in the closing edge.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            // b runs from the nearest point of the edge to p. Squared lengths are enough to
            // compare, so one root at the end will do.
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0f, 1f));
            best = MathF.Min(best, b.LengthSquared());
            // Flips inside for each edge that a sideways ray from p crosses. An edge's row range
            // includes its smaller y but not its larger one, so a corner that the ray passes
            // through on its way between two edges is counted once.
            bool up = p.Y >= v[i].Y;
            bool down = p.Y < v[j].Y;
            bool right = (e.X * w.Y) > (e.Y * w.X);
            if ((up && down && right) || (!up && !down && !right))
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(best);
    }
}

/// <summary>
/// The smallest distance wins, so a point inside any part is inside the whole. At least one part is
/// needed, as Aggregate throws on an empty list.
/// </summary>
public sealed class Union(params IShape[] parts) : IShape
{
    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (IShape s in parts)
        {
            d = MathF.Min(d, s.Distance(p));
        }

        return d;
    }

    public Box Bounds { get; } = parts.Select(s => s.Bounds).Aggregate((a, b) => a.Union(b));
}

/// <summary>Union with rounded joins of width <paramref name="blend"/>: gives blobby clouds and bushes.</summary>
public sealed class SmoothUnion(float blend, params IShape[] parts) : IShape
{
    public float Distance(Vector2 p)
    {
        float d = parts[0].Distance(p);
        for (int i = 1; i < parts.Length; i++)
        {
            float e = parts[i].Distance(p);
            // h is 1 where d is clearly smaller and 0 where e is. Equal distances give 0.5 and
            // lower the result by a quarter of blend: with blend 16 and both at 3, it is 3 - 4 =
            // -1, so the gap is filled.
            float h = Math.Clamp(0.5f + (0.5f * (e - d) / blend), 0f, 1f);
            d = float.Lerp(e, d, h) - (blend * h * (1f - h));
        }

        return d;
    }

    /// <summary>
    /// The joins bulge past the parts, so the box needs extra room.
    /// </summary>
    public Box Bounds { get; } = parts.Select(s => s.Bounds).Aggregate((a, b) => a.Union(b)).Grow(blend);
}

public sealed class Intersection(IShape a, IShape b) : IShape
{
    public float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));

    public Box Bounds { get; } = a.Bounds.Intersect(b.Bounds);
}

public sealed class Difference(IShape keep, IShape cut) : IShape
{
    /// <summary>
    /// Negating the cut swaps its inside and outside, so the maximum is negative only within keep
    /// and outside cut.
    /// </summary>
    public float Distance(Vector2 p) => MathF.Max(keep.Distance(p), -cut.Distance(p));

    public Box Bounds => keep.Bounds;
}

/// <summary>The inner shape turned by <paramref name="angle"/> radians about <paramref name="pivot"/>, then moved.</summary>
public sealed class Turned(IShape inner, Vector2 pivot, float angle, Vector2 offset = default) : IShape
{
    private readonly float _cos = MathF.Cos(angle);
    private readonly float _sin = MathF.Sin(angle);

    /// <summary>
    /// Turns the query point backwards instead of turning the shape, then adds the pivot again
    /// because inner expects its own coordinates. With a quarter turn about the origin, (0, 10) is
    /// looked up at (10, 0).
    /// </summary>
    public float Distance(Vector2 p)
    {
        Vector2 q = p - offset - pivot;
        var local = new Vector2((q.X * _cos) + (q.Y * _sin), (-q.X * _sin) + (q.Y * _cos));
        return inner.Distance(local + pivot);
    }

    public Box Bounds
    {
        get
        {
            Box b = inner.Bounds;
            Vector2[] corners = [new(b.MinX, b.MinY), new(b.MaxX, b.MinY), new(b.MinX, b.MaxY), new(b.MaxX, b.MaxY)];
            // Turns the corners forwards, hence the opposite signs to Distance. The result covers
            // the turned box and may be looser than the shape itself.
            return Box.Around(corners.Select(c =>
            {
                Vector2 q = c - pivot;
                return pivot + offset + new Vector2((q.X * _cos) - (q.Y * _sin), (q.X * _sin) + (q.Y * _cos));
            }));
        }
    }
}

public sealed class Moved(IShape inner, Vector2 by) : IShape
{
    public float Distance(Vector2 p) => inner.Distance(p - by);

    public Box Bounds => new(inner.Bounds.MinX + by.X, inner.Bounds.MinY + by.Y, inner.Bounds.MaxX + by.X, inner.Bounds.MaxY + by.Y);
}

/// <summary>Grows (positive) or shrinks the inner shape by a fixed distance.</summary>
public sealed class Inflated(IShape inner, float by) : IShape
{
    public float Distance(Vector2 p) => inner.Distance(p) - by;

    /// <summary>
    /// Shrinking keeps the inner box, which still covers the smaller shape.
    /// </summary>
    public Box Bounds => inner.Bounds.Grow(MathF.Max(by, 0f));
}
