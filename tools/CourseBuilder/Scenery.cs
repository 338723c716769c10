/*
 * Generates the decoration around a course and writes it into mesh builders fetched by material
 * name. The caller sets the ground height and view points, adds at least one play area and any
 * spots to keep clear, then calls Build. Build places the large pieces first, and the scattered
 * ones then fit round them through Free, which checks the play area, the sea, the kept-clear spots
 * and the spots already taken. Positions on the ground are Vector2 values whose Y is the world's
 * z. One random sequence feeds every piece, so an added, dropped or reordered draw changes what is
 * built after it.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using static Cupfall.CourseBuilder.SceneryShapes;

namespace Cupfall.CourseBuilder;

/// <summary>The materials scenery is drawn with: one white lit material coloured through the vertices (trees,
/// rocks, hills, fences, clouds), the ground's, the water's (its picture slides) and an unlit one for what
/// glows (stars, the moon, lamps).</summary>
internal sealed record SceneryLooks(string Painted, string Ground, string Water, string Glow);

/// <summary>
/// Everything beyond a course's walls: the ground to the horizon, hills round it, trees, rocks, bushes and
/// flowers scattered by distance from the play area, a fence, a lake or the sea, clouds or stars, lamps and a
/// windmill, as the <see cref="Theme"/> asks. It is decoration only: no colliders, nothing inside the play area
/// (plus a margin the match camera swings through), and nothing tall near the start view's eye. All of it merges
/// into a few meshes, one per material, so it costs a handful of draws.
/// </summary>
internal sealed class Scenery
{
    /// <summary>Nothing stands nearer the play area than this; only low things nearer than <see cref="TreeMargin"/>.</summary>
    public const float Margin = 2.2f;

    /// <summary>The match camera swings up to about 8.5 units behind a ball at the edge: trees stay beyond it.</summary>
    public const float TreeMargin = 10f;

    /// <summary>How fast water pictures slide, in picture widths a second.</summary>
    public static readonly float[] WaterScroll = [0.045f, 0.03f];

    /// <summary>
    /// Pitch of the scatter grid; halving it would give about four times as many candidate spots.
    /// </summary>
    private const float ScatterStep = 3.2f;
    /// <summary>
    /// Width of the band beyond TreeMargin that gets scenery, so scattering stops 10 + 30 = 40
    /// units from the play area.
    /// </summary>
    private const float TreeReach = 30f;
    /// <summary>
    /// These caps count candidate spots, not finished pieces: Free may still turn some of them down
    /// afterwards.
    /// </summary>
    private const int MaxTrees = 90;
    private const int MaxRocks = 45;
    private const int MaxBushes = 40;
    private const int MaxFlowers = 30;

    private readonly Theme _theme;
    private readonly SceneryLooks _looks;
    private readonly Func<string, MeshBuilder> _builder;
    /// <summary>
    /// Shared by all the pieces, so the order of draws is part of the result for a given seed.
    /// </summary>
    private readonly SceneryRandom _rng;
    private readonly List<(float X0, float Z0, float X1, float Z1)> _play = [];
    private readonly List<(Vector2 At, float Radius)> _keepClear = [];
    /// <summary>
    /// Circles claimed by pieces already placed. Free only reads them; each piece that wants its
    /// room kept must add its own.
    /// </summary>
    private readonly List<(Vector2 At, float Radius)> _taken = [];
    /// <summary>
    /// With the starting zero normal and infinite line, InSea is false everywhere, so courses
    /// without a sea need no special case.
    /// </summary>
    private Vector2 _seaNormal;
    private float _seaLine = float.PositiveInfinity;

    public Scenery(Theme theme, SceneryLooks looks, Func<string, MeshBuilder> builder, int seed)
    {
        _theme = theme;
        _looks = looks;
        _builder = builder;
        _rng = new SceneryRandom((ulong)seed);
    }

    /// <summary>The top of the ground beyond the walls.</summary>
    public float GroundY { get; init; }

    /// <summary>Where the start view looks from and to (x, z), so the lake and the windmill are seen and nothing tall blocks it.</summary>
    public Vector2 ViewFrom { get; init; }
    /// <summary>
    /// When this equals ViewFrom there is no direction to take, and the pieces that need one fall
    /// back to +z.
    /// </summary>
    public Vector2 ViewTo { get; init; }

    /// <summary>A rectangle [x0, z0, x1, z1] the ball can reach (fairway, walls, water of the course).</summary>
    public void AddPlayArea(float x0, float z0, float x1, float z1) => _play.Add((Math.Min(x0, x1), Math.Min(z0, z1), Math.Max(x0, x1), Math.Max(z0, z1)));

    /// <summary>A spot (x, z) that nothing may stand on within <paramref name="radius"/>.</summary>
    public void KeepClear(Vector2 at, float radius) => _keepClear.Add((at, radius));

    /// <summary>Builds it all.</summary>
    public void Build()
    {
        // Min and Max below would throw on an empty list anyway, but without saying what the
        // caller left out.
        if (_play.Count == 0)
        {
            throw new InvalidOperationException("scenery needs the play area");
        }

        var min = new Vector2(_play.Min(r => r.X0), _play.Min(r => r.Z0));
        var max = new Vector2(_play.Max(r => r.X1), _play.Max(r => r.Z1));
        var centre = (min + max) / 2;
        // Half the diagonal of the bounds, so a circle of this radius about the centre holds the
        // whole play area. A course 10 by 40 gives about 20.6.
        var reach = Vector2.Distance(min, max) / 2;
        // Must come before the first piece that asks Free, or something could be put right in
        // front of the start view.
        KeepClear(ViewFrom, 7f);

        Ground(centre, reach);
        // The sea has to be set before the windmill, hills, fence, lamps and scatter, which all
        // test against its line. A theme that asks for both sea and lake gets only the sea.
        if (_theme.Sea)
        {
            Sea(centre, min, max);
        }
        else if (_theme.Lake)
        {
            Lake(centre, reach);
        }

        // Takes its place before the scatter, so trees and rocks give way to it rather than
        // crowding it out.
        if (_theme.Windmill)
        {
            Windmill(centre, reach);
        }

        Hills(centre, reach);
        if (_theme.Fence)
        {
            Fence(min, max);
        }

        if (_theme.Lamps)
        {
            Lamps(min, max);
        }

        // Runs after the lake, windmill and lamps have claimed their circles, and fills what room
        // is left.
        Scatter(min, max);
        if (_theme.Clouds)
        {
            Clouds(centre, reach);
        }

        if (_theme.Stars)
        {
            Stars(centre);
        }
    }

    // --- where things may stand ------------------------------------------------------------------------------

    /// <summary>Distance from (x, z) to the nearest play rectangle (0 inside one).</summary>
    private float DistanceToPlay(Vector2 p)
    {
        // Compares squared distances and takes one root at the end. For the rectangle 0, 0, 4, 10
        // and the point (7, 14), dx is 3 and dz is 4, so the distance is 5.
        var best = float.MaxValue;
        foreach (var (x0, z0, x1, z1) in _play)
        {
            var dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - x1));
            var dz = MathF.Max(0, MathF.Max(z0 - p.Y, p.Y - z1));
            best = MathF.Min(best, dx * dx + dz * dz);
        }

        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Tells whether a circle of this radius fits at p: clear of the play area by Margin, of the
    /// waterline by 1.5, and overlapping no kept-clear or taken circle. It claims nothing itself.
    /// </summary>
    private bool Free(Vector2 p, float radius)
    {
        if (DistanceToPlay(p) < Margin + radius || InSea(p, radius + 1.5f))
        {
            return false;
        }

        foreach (var (at, r) in _keepClear)
        {
            if (Vector2.Distance(at, p) < r + radius)
            {
                return false;
            }
        }

        foreach (var (at, r) in _taken)
        {
            if (Vector2.Distance(at, p) < r + radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Projects p on the direction out to sea. A positive margin moves the limit inland, so a point
    /// that close to the waterline counts as sea too.
    /// </summary>
    private bool InSea(Vector2 p, float margin) => Vector2.Dot(p, _seaNormal) > _seaLine - margin;

    /// <summary>
    /// Sets the transform and colour afresh, so nothing set for an earlier piece carries over into
    /// the next one.
    /// </summary>
    private MeshBuilder Painted(Rgba32 color)
    {
        var b = _builder(_looks.Painted);
        b.Transform = Matrix4x4.Identity;
        b.Color = color;
        return b;
    }

    /// <summary>
    /// Turns a plan position into a world one: the vector's Y becomes z, and the height is the
    /// ground's top plus the lift.
    /// </summary>
    private Vector3 OnGround(Vector2 p, float lift = 0) => new(p.X, GroundY + lift, p.Y);

    /// <summary>
    /// Varies brightness by a random factor, 0.9 to 1.1 by default, so pieces of one colour do not
    /// look identical. Each call uses up one draw.
    /// </summary>
    private Rgba32 Shade(string hex, float spread = 0.1f) => Hex(hex, _rng.Next(1 - spread, 1 + spread));

    // --- the pieces ------------------------------------------------------------------------------------------

    /// <summary>The ground out to beyond the far plane, so the horizon is ground fading into the fog.</summary>
    private void Ground(Vector2 centre, float reach)
    {
        // The side is twice reach + 300, which leaves ground well past the farthest hill, at most
        // reach + 117 from the centre.
        var b = _builder(_looks.Ground);
        b.Transform = Matrix4x4.Identity;
        b.Color = Rgba32.White;
        var size = 2 * (reach + 300);
        Primitives.AddPlane(b, OnGround(centre), new Vector2(size, size));
    }

    /// <summary>
    /// Hills do not ask Free or claim room: the nearest stands at least reach + 54 out, while the
    /// windmill and lake are searched for only within reach + 30.
    /// </summary>
    private void Hills(Vector2 centre, float reach)
    {
        // Two rings: fourteen hills at 0.6 size nearer in, and eighteen of full size behind them
        // to fill the gaps.
        foreach (var (count, distance, scale) in new[] { (14, reach + 62, 0.6f), (18, reach + 105, 1f) })
        {
            var turn = _rng.Next(0, MathF.Tau);
            for (var i = 0; i < count; i++)
            {
                // Even spacing with up to 0.3 of a step of jitter either way, so neighbours stay
                // at least 0.4 of a step apart and the ring has no clumps or large holes.
                var a = turn + MathF.Tau * (i + _rng.Next(-0.3f, 0.3f)) / count;
                var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                var at = centre + dir * (distance + _rng.Next(-8, 12));
                // The wide margin allows for the hill's own width, since only its centre is
                // tested.
                if (InSea(at, 30))
                {
                    continue;
                }

                // The width takes in part of the height, so a tall hill is also broad and does not
                // become a spike.
                var height = _theme.HillHeight * scale * _rng.Next(0.55f, 1.2f);
                var width = _rng.Next(18, 34) * scale + height * 0.6f;
                // Sunk by 0.6 so the rim of the base is hidden below the ground.
                Hill(OnGround(at, -0.6f), width, height, dir);
            }
        }
    }

    /// <summary>
    /// Builds one hill with its base at the given point. Stacked sections share the radius where
    /// they meet, and their heights add up to the full height; outward matters only to dunes, which
    /// are turned by it.
    /// </summary>
    private void Hill(Vector3 at, float width, float height, Vector2 outward)
    {
        var b = Painted(Shade(_rng.Pick(_theme.HillColors), 0.06f));
        var sides = 9;
        var turn = _rng.Next(0, MathF.Tau);
        switch (_theme.Hills)
        {
            case HillKind.Mesa:
                // Steep banded sides and a flat top.
                AddFrustum(b, at, width * 0.5f, width * 0.42f, height * 0.55f, 7, turn, cap: false);
                // A second draw of colour gives the upper part its own band.
                b.Color = Shade(_rng.Pick(_theme.HillColors), 0.06f);
                AddFrustum(b, at + new Vector3(0, height * 0.55f, 0), width * 0.42f, width * 0.36f, height * 0.45f, 7, turn);
                break;
            case HillKind.Peaks:
                var shoulder = height * 0.45f;
                AddFrustum(b, at, width * 0.55f, width * 0.3f, shoulder, sides, turn, cap: false);
                // Height as a share of the tallest possible hill, whose random factor is 1.2 at
                // full scale. A far hill with factor 0.9 gives 0.75; the near ring, at scale 0.6,
                // never exceeds 0.6.
                var tall = height / (_theme.HillHeight * 1.2f);
                if (tall > _theme.SnowLine)
                {
                    // The snowy peak is split at 0.7 of the height (0.45 + 0.25), and the white
                    // cone covers the last 0.3.
                    AddFrustum(b, at + new Vector3(0, shoulder, 0), width * 0.3f, width * 0.14f, height * 0.25f, sides, turn, cap: false);
                    b.Color = Hex("#F4F8FC");
                    AddFrustum(b, at + new Vector3(0, height * 0.7f, 0), width * 0.14f, 0, height * 0.3f, sides, turn);
                }
                else
                {
                    AddFrustum(b, at + new Vector3(0, shoulder, 0), width * 0.3f, 0, height * 0.55f, sides, turn);
                }

                break;
            case HillKind.Dunes:
                // The stretch comes first, so it acts along the dune's own axes; the turn then
                // lays the long axis on the line to the centre. The position is in the matrix,
                // which is why the blob is built at zero.
                b.Transform = Matrix4x4.CreateScale(1.8f, 1, 0.8f) * Matrix4x4.CreateRotationY(MathF.Atan2(outward.Y, -outward.X)) * Matrix4x4.CreateTranslation(at);
                AddBlob(b, Vector3.Zero, new Vector3(width * 0.4f, height, width * 0.4f), sides, 4, 0.08f, _rng.Next(0, 10));
                break;
            default:
                AddBlob(b, at, new Vector3(width * 0.5f, height, width * 0.45f), sides, 4, 0.1f, _rng.Next(0, 10));
                break;
        }

        // Dunes set a transform of their own, which must not move whatever is drawn with this
        // builder next.
        b.Transform = Matrix4x4.Identity;
    }

    private void Scatter(Vector2 min, Vector2 max)
    {
        // Spots first, then at most a budget of each kind taken evenly from them, so a large course does not
        // grow a bundle beyond its size.
        var trees = new List<Vector2>();
        var rocks = new List<(Vector2, float)>();
        var bushes = new List<Vector2>();
        var flowers = new List<Vector2>();
        // Widens the bounds by 40 on each side, the farthest a spot may lie from the play area.
        var from = min - new Vector2(TreeReach + TreeMargin);
        var to = max + new Vector2(TreeReach + TreeMargin);
        for (var z = from.Y; z <= to.Y; z += ScatterStep)
        {
            for (var x = from.X; x <= to.X; x += ScatterStep)
            {
                // Up to 1.2 of jitter on a 3.2 grid hides the rows, yet leaves neighbours in a row
                // at least 0.8 apart along it.
                var p = new Vector2(x + _rng.Next(-1.2f, 1.2f), z + _rng.Next(-1.2f, 1.2f));
                var d = DistanceToPlay(p);
                // One roll decides the kind of thing by falling into adjoining ranges, so a spot
                // gets at most one. It is drawn before the distance test, so rejected spots use up
                // draws too.
                var roll = _rng.Next();
                if (d < Margin || d > TreeReach + TreeMargin)
                {
                    continue;
                }

                if (d < TreeMargin)
                {
                    // Low things only near the walls: the camera behind a ball looks over them.
                    var low = _theme.RockDensity * 0.6f;
                    // With rock density 0.1 and bush density 0.2, a roll below 0.06 gives a rock,
                    // below 0.26 a bush, below 0.51 flowers if the theme has them, and above that
                    // the spot stays bare.
                    if (roll < low)
                    {
                        rocks.Add((p, _rng.Next(0.25f, 0.6f)));
                    }
                    else if (roll < low + _theme.BushDensity)
                    {
                        bushes.Add(p);
                    }
                    else if (_theme.Flowers.Length > 0 && roll < low + _theme.BushDensity + 0.25f)
                    {
                        flowers.Add(p);
                    }

                    continue;
                }

                // Thinner towards the fog, where a tree costs as much and shows less.
                var thin = 1 - 0.5f * (d - TreeMargin) / TreeReach;
                // The factor falls from 1 at 10 units to 0.5 at 40, and is 0.75 at 25. It scales
                // the upper limit of every range, so all kinds thin out together.
                if (roll < _theme.TreeDensity * thin)
                {
                    trees.Add(p);
                }
                else if (roll < (_theme.TreeDensity + _theme.RockDensity) * thin)
                {
                    rocks.Add((p, _rng.Next(0.6f, 1.8f)));
                }
                else if (roll < (_theme.TreeDensity + _theme.RockDensity + _theme.BushDensity * 0.5f) * thin)
                {
                    bushes.Add(p);
                }
            }
        }

        // Trees choose first, then rocks, bushes and flowers; each kind asks Free again, because
        // earlier ones have claimed room since the spots were listed.
        foreach (var p in Budget(trees, MaxTrees))
        {
            Tree(p);
        }

        foreach (var (p, size) in Budget(rocks, MaxRocks))
        {
            Rock(p, size);
        }

        foreach (var p in Budget(bushes, MaxBushes))
        {
            Bush(p);
        }

        foreach (var p in Budget(flowers, MaxFlowers))
        {
            Flowers(p);
        }
    }

    /// <summary>At most <paramref name="cap"/> of <paramref name="spots"/>, drawn evenly, in their first order.</summary>
    private List<T> Budget<T>(List<T> spots, int cap)
    {
        // A list within the cap is returned as it is, without using any draws.
        if (spots.Count <= cap)
        {
            return spots;
        }

        // Gives each spot a random key, keeps the smallest keys, then restores the first order.
        // Keys 0.7, 0.1, 0.4 with a cap of 2 keep spots 1 and 2. The query is lazy and draws as it
        // runs, so it must be enumerated only once.
        var keep = Enumerable.Range(0, spots.Count).Select(i => (Key: _rng.Next(), Index: i)).OrderBy(k => k.Key).ThenBy(k => k.Index)
            .Take(cap).Select(k => k.Index).Order();
        return keep.Select(i => spots[i]).ToList();
    }

    /// <summary>
    /// Claims the same 1.2 circle whatever the tree's scale. A refused spot returns before any
    /// draw.
    /// </summary>
    private void Tree(Vector2 p)
    {
        if (!Free(p, 1.2f))
        {
            return;
        }

        _taken.Add((p, 1.2f));
        var scale = _rng.Next(0.8f, 1.3f);
        var at = OnGround(p);
        var turn = _rng.Next(0, MathF.Tau);
        var leaves = Shade(_rng.Pick(_theme.Leaves));
        var b = Painted(Shade(_theme.Trunk, 0.08f));
        switch (_theme.Trees)
        {
            case TreeKind.Pine:
                AddFrustum(b, at, 0.22f * scale, 0.14f * scale, 1.2f * scale, 5, turn, cap: false);
                b.Color = leaves;
                // Each tier starts below the tip of the one under it (2.0 against 3.0, then 3.1
                // against 3.9), so no trunk shows between them.
                AddTier(b, at + new Vector3(0, 0.8f * scale, 0), 1.5f * scale, 2.2f * scale, 6, turn);
                AddTier(b, at + new Vector3(0, 2.0f * scale, 0), 1.1f * scale, 1.9f * scale, 6, turn + 0.5f);
                AddTier(b, at + new Vector3(0, 3.1f * scale, 0), 0.7f * scale, 1.6f * scale, 6, turn + 1f);
                if (_theme.GroundTexture == "snow")
                {
                    // The snow cone ends at 4.7, the same height as the top tier's tip (3.1 +
                    // 1.6), and so covers the tip.
                    b.Color = Hex("#F2F6FA");
                    AddFrustum(b, at + new Vector3(0, 4.1f * scale, 0), 0.3f * scale, 0, 0.6f * scale, 7, turn);
                }

                break;
            case TreeKind.Palm:
                Palm(b, at, scale, turn, leaves);
                break;
            case TreeKind.Cactus:
                b.Color = leaves;
                AddFrustum(b, at, 0.3f * scale, 0.26f * scale, 2.4f * scale, 6, turn);
                foreach (var side in new[] { -1f, 1f })
                {
                    // Each side has its own three-in-four chance of an arm, so a cactus may have
                    // two, one or none.
                    if (_rng.Next() < 0.75f)
                    {
                        var h = _rng.Next(0.8f, 1.4f) * scale;
                        var dir = new Vector3(MathF.Cos(turn) * side, 0, -MathF.Sin(turn) * side);
                        AddBar(b, at + new Vector3(0, h, 0), at + new Vector3(0, h, 0) + dir * 0.65f * scale, 0.32f * scale);
                        // The upright part starts 0.16 lower, half the bar's thickness, to close
                        // the corner with the bar.
                        AddFrustum(b, at + new Vector3(0, h - 0.16f * scale, 0) + dir * 0.65f * scale, 0.17f * scale, 0.15f * scale, _rng.Next(0.7f, 1.1f) * scale, 6, turn);
                    }
                }

                break;
            default:
                AddFrustum(b, at, 0.2f * scale, 0.14f * scale, 1.6f * scale, 5, turn, cap: false);
                b.Color = leaves;
                // The crown's centre is 0.7 above the trunk's top and its half height is 1.15, so
                // it swallows the open end of the trunk.
                AddBlob(b, at + new Vector3(0, 2.3f * scale, 0), new Vector3(1.3f, 1.15f, 1.3f) * scale, 6, 4, 0.16f, _rng.Next(0, 10));

                break;
        }
    }

    /// <summary>
    /// Each segment starts where the last one ended, and the crown grows from the final point, so
    /// the fronds follow the lean.
    /// </summary>
    private void Palm(MeshBuilder b, Vector3 at, float scale, float turn, Rgba32 leaves)
    {
        // A trunk leaning one way in three segments, a crown of drooping fronds.
        var lean = new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn)) * 0.18f * scale;
        var p = at;
        for (var k = 0; k < 3; k++)
        {
            // The sideways step grows with k (0.18, 0.36, 0.54 for each 1.3 of rise), which bends
            // the trunk instead of merely tilting it.
            var next = p + new Vector3(0, 1.3f * scale, 0) + lean * (k + 1);
            // Moves the segment's foot to the origin, tilts and turns it there, then moves it
            // back. The tilt of 0.14 per step nearly matches the slope 0.18 / 1.3, so segments
            // meet; changing one number means changing the other.
            b.Transform = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateRotationX(0.14f * (k + 1)) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(p);
            AddFrustum(b, p, (0.2f - 0.03f * k) * scale, (0.17f - 0.03f * k) * scale, 1.35f * scale, 5, 0, cap: false);
            b.Transform = Matrix4x4.Identity;
            p = next;
        }

        b.Color = leaves;
        for (var k = 0; k < 6; k++)
        {
            var a = turn + MathF.Tau * k / 6 + _rng.Next(-0.2f, 0.2f);
            AddFrond(b, p, new Vector3(MathF.Sin(a), 0.1f, MathF.Cos(a)), 2.2f * scale, 0.7f * scale, 0.9f * scale);
        }
    }

    /// <summary>
    /// The size serves both as the rock's measure and as the radius it claims.
    /// </summary>
    private void Rock(Vector2 p, float size)
    {
        if (!Free(p, size))
        {
            return;
        }

        _taken.Add((p, size));
        AddRock(Painted(Shade(_theme.Rock, 0.12f)), OnGround(p), size, _rng);
    }

    private void Bush(Vector2 p)
    {
        if (!Free(p, 0.7f))
        {
            return;
        }

        _taken.Add((p, 0.7f));
        var size = _rng.Next(0.45f, 0.75f);
        var b = Painted(Shade(_rng.Pick(_theme.Leaves), 0.12f));
        // The centre lies at 0.55 of the size and the half height is 0.9, so the bottom dips below
        // the ground and no gap shows.
        AddBlob(b, OnGround(p, size * 0.55f), new Vector3(size * 1.15f, size * 0.9f, size), 6, 4, 0.15f, _rng.Next(0, 10));
    }

    /// <summary>
    /// Needs a theme with flower colours, which Scatter checks before listing a spot. Nothing is
    /// claimed, as patches are flat and are placed last.
    /// </summary>
    private void Flowers(Vector2 p)
    {
        if (!Free(p, 0.6f))
        {
            return;
        }

        for (var k = 0; k < 3; k++)
        {
            var at = p + new Vector2(_rng.Next(-0.8f, 0.8f), _rng.Next(-0.8f, 0.8f));
            // Each patch lies 0.002 above the one before, so overlapping patches do not flicker.
            AddPatch(Painted(Shade(_rng.Pick(_theme.Flowers), 0.05f)), OnGround(at, 0.03f + 0.002f * k), _rng.Next(0.09f, 0.15f), 5);
        }
    }

    /// <summary>A split-rail fence round the play area, broken where something must stay clear.</summary>
    private void Fence(Vector2 min, Vector2 max)
    {
        const float gap = 5.5f;
        const float spacing = 2.6f;
        var corners = new[]
        {
            new Vector2(min.X - gap, min.Y - gap), new Vector2(max.X + gap, min.Y - gap),
            new Vector2(max.X + gap, max.Y + gap), new Vector2(min.X - gap, max.Y + gap),
        };
        var colour = Hex(_theme.Trunk, 1.15f);
        for (var s = 0; s < 4; s++)
        {
            var a = corners[s];
            var c = corners[(s + 1) % 4];
            // The number of spans, not of posts, rounded to keep the spacing near 2.6: a side of
            // 31 gets 12 spans of about 2.58. At least one, as it is divided by below.
            var posts = Math.Max(1, (int)MathF.Round(Vector2.Distance(a, c) / spacing));
            Vector2? last = null;
            for (var k = 0; k <= posts; k++)
            {
                var p = Vector2.Lerp(a, c, k / (float)posts);
                if (!Free(p, 0.3f))
                {
                    // Forgetting the last post leaves the gap open; otherwise rails would run
                    // straight across the spot that must stay clear.
                    last = null;
                    continue;
                }

                var b = Painted(colour);
                AddPost(b, OnGround(p), 0.16f, 1.0f);
                if (last is { } q)
                {
                    foreach (var h in new[] { 0.45f, 0.82f })
                    {
                        AddBar(b, OnGround(q, h), OnGround(p, h), 0.09f);
                    }
                }

                last = p;
            }
        }
    }

    /// <summary>Lamp posts with glowing heads a little beyond the walls.</summary>
    private void Lamps(Vector2 min, Vector2 max)
    {
        // More than the 2.5 that Free asks for (Margin plus the post's 0.3), so the play area
        // itself never rules out a lamp.
        const float gap = 3.2f;
        var corners = new[]
        {
            new Vector2(min.X - gap, min.Y - gap), new Vector2(max.X + gap, min.Y - gap),
            new Vector2(max.X + gap, max.Y + gap), new Vector2(min.X - gap, max.Y + gap),
        };
        for (var s = 0; s < 4; s++)
        {
            var a = corners[s];
            var c = corners[(s + 1) % 4];
            // One lamp for each full 9 units, but at least one a side. Lamps stand in the middle
            // of equal parts: a side of 30 gets three, at 5, 15 and 25, and none at the corners.
            var count = Math.Max(1, (int)(Vector2.Distance(a, c) / 9f));
            for (var k = 0; k < count; k++)
            {
                var p = Vector2.Lerp(a, c, (k + 0.5f) / count);
                if (!Free(p, 0.3f))
                {
                    continue;
                }

                _taken.Add((p, 0.4f));
                AddPost(Painted(Hex("#3A3A44")), OnGround(p), 0.12f, 2.4f);
                var glow = _builder(_looks.Glow);
                glow.Transform = Matrix4x4.Identity;
                glow.Color = Hex("#FFE6A0");
                AddBlob(glow, OnGround(p, 2.6f), new Vector3(0.26f), 6, 4, 0, 0);
                // Leaves the glow builder white, so the lamp's colour does not tint whatever uses
                // it next.
                glow.Color = Rgba32.White;
            }
        }
    }

    /// <summary>A lake with a shore, beyond the walls where the start view sees it.</summary>
    private void Lake(Vector2 centre, float reach)
    {
        var view = ViewTo - ViewFrom;
        view = view.LengthSquared() > 0 ? Vector2.Normalize(view) : Vector2.UnitY;
        (Vector2 At, float Radius, float Score)? best = null;
        // Tries 48 directions and three sizes, walking outwards to the first free place for each,
        // and keeps the best score. Lying straight ahead of the view is worth 10 and straight
        // behind -10, each unit of radius adds 1, and every 4 units from the play area cost 1.
        for (var k = 0; k < 48; k++)
        {
            var a = MathF.Tau * k / 48;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            foreach (var radius in new[] { 9f, 7f, 5.5f })
            {
                // Starts inside the enclosing circle, because a long narrow course leaves room
                // beside it there.
                for (var out_ = reach * 0.4f; out_ < reach + 30; out_ += 2)
                {
                    var at = centre + dir * out_;
                    // Free also keeps this point at least 7 units from ViewFrom, so the direction
                    // normalised for the score is never zero.
                    if (!Free(at, radius + 2f))
                    {
                        continue;
                    }

                    // Ahead of the start view and near the course scores best.
                    var score = Vector2.Dot(Vector2.Normalize(at - ViewFrom), view) * 10 + radius - DistanceToPlay(at) * 0.25f;
                    if (best is null || score > best.Value.Score)
                    {
                        best = (at, radius, score);
                    }

                    break;
                }
            }
        }

        // With no free place the course simply goes without a lake.
        if (best is not { } lake)
        {
            return;
        }

        _taken.Add((lake.At, lake.Radius + 1.2f));
        const int sides = 18;
        var outline = new List<Vector2>();
        var shore = new List<Vector2>();
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            // Varies the radius by at most 18 percent. The angle is multiplied by whole numbers,
            // so the outline closes on itself after a full turn, and the lake's position shifts
            // the waves so lakes differ in shape.
            var r = lake.Radius * (1 + 0.18f * MathF.Sin(a * 3 + lake.At.X) * MathF.Cos(a * 2 + lake.At.Y));
            outline.Add(lake.At + dir * r);
            shore.Add(lake.At + dir * (r + 1.1f));
        }

        // Bed, shore and water lie 0.02, 0.025 and 0.07 above the ground; the separate heights
        // keep the flat layers from flickering through each other.
        var bed = Painted(Hex(_theme.Water, 0.45f));
        AddShape(bed, OnGround(lake.At, 0.02f), outline);
        var sand = Painted(Hex(_theme.GroundTexture == "snow" ? "#C8D2DC" : "#B89E72"));
        AddBand(sand, GroundY + 0.025f, outline, shore);
        var water = _builder(_looks.Water);
        water.Transform = Matrix4x4.Identity;
        water.Color = Rgba32.White;
        AddShape(water, OnGround(lake.At, 0.07f), outline);

        // Reeds or stones along the far shore.
        for (var i = 0; i < sides; i += 2)
        {
            var p = Vector2.Lerp(outline[i], shore[i], 0.6f);
            // Only rocks are placed, at nine points round the whole shore, each with an even
            // chance. They skip Free, which would refuse them inside the lake's own claimed
            // circle.
            if (_rng.Next() < 0.5f)
            {
                AddRock(Painted(Shade(_theme.Rock, 0.1f)), OnGround(p), _rng.Next(0.3f, 0.6f), _rng);
            }
        }
    }

    /// <summary>The sea beyond the far end of the course from the start view, with a wide beach before it.</summary>
    private void Sea(Vector2 centre, Vector2 min, Vector2 max)
    {
        var view = ViewTo - ViewFrom;
        _seaNormal = view.LengthSquared() > 0 ? Vector2.Normalize(view) : Vector2.UnitY;
        var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) };
        // The farthest corner along the view, plus 12 units of beach. A course ending at z 40 and
        // seen along +z gets its waterline at z 52.
        _seaLine = corners.Max(c => Vector2.Dot(c, _seaNormal)) + 12f;
        var along = new Vector2(-_seaNormal.Y, _seaNormal.X);
        // The point of the waterline level with the course's centre, from which the water runs 400
        // to each side and 320 out.
        var start = _seaNormal * _seaLine + along * Vector2.Dot(centre, along);
        var outline = new List<Vector2>
        {
            start - along * 400, start - along * 400 + _seaNormal * 320, start + along * 400 + _seaNormal * 320, start + along * 400,
        };
        var water = _builder(_looks.Water);
        water.Transform = Matrix4x4.Identity;
        water.Color = Rgba32.White;
        // Points 0 and 2 are opposite corners of the rectangle, so their mean is its middle.
        var mid = (outline[0] + outline[2]) / 2;
        AddShape(water, OnGround(mid, 0.07f), outline);
        // Wet sand along the waterline.
        var wet = Painted(Hex(_theme.Rough, 0.82f));
        Vector3 At(Vector2 p) => OnGround(p, 0.02f);
        // A strip 2.5 wide on the land side of the waterline, lying lower than the water's
        // surface.
        wet.AddQuad(At(start - along * 400), At(start + along * 400), At(start + along * 400 - _seaNormal * 2.5f), At(start - along * 400 - _seaNormal * 2.5f),
            Vector3.UnitY, default, default, default, default);
    }

    private void Windmill(Vector2 centre, float reach)
    {
        var view = ViewTo - ViewFrom;
        view = view.LengthSquared() > 0 ? Vector2.Normalize(view) : Vector2.UnitY;
        var side = new Vector2(view.Y, -view.X);
        // Looks about 29 degrees to either side of the view first, then about 42, so the mill is
        // in sight but not straight behind the course. The first place that fits is used; if none
        // does, there is no mill.
        foreach (var offset in new[] { 0.55f, -0.55f, 0.9f, -0.9f })
        {
            var dir = Vector2.Normalize(view + side * offset);
            for (var out_ = reach; out_ < reach + 30; out_ += 2)
            {
                var at = centre + dir * out_;
                // Being tall, the mill must stand 14 units off the play area, beyond the reach of
                // the match camera.
                if (DistanceToPlay(at) < TreeMargin + 4 || !Free(at, 3))
                {
                    continue;
                }

                _taken.Add((at, 3.5f));
                var b = Painted(Hex("#E8E0D0"));
                var ground = OnGround(at);
                AddFrustum(b, ground, 1.9f, 1.2f, 6.5f, 8, 0, cap: false);
                b.Color = Hex("#A0463A");
                AddFrustum(b, ground + new Vector3(0, 6.5f, 0), 1.55f, 0, 1.9f, 8, 0);
                // The sails face the course.
                var face = Vector2.Normalize(centre - at);
                // The hub lies 1.5 from the tower's axis, just outside the roof, which is about
                // 1.47 wide from its axis at that height.
                var hub = ground + new Vector3(face.X * 1.5f, 6.6f, face.Y * 1.5f);
                // Level and at right angles to the facing direction, so it spans with the vertical
                // the plane the sails lie in.
                var right = new Vector3(face.Y, 0, -face.X);
                b.Color = Hex("#7A5434");
                for (var k = 0; k < 4; k++)
                {
                    var a = MathF.PI / 4 + k * MathF.PI / 2;
                    var arm = right * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
                    AddBar(b, hub, hub + arm * 4.6f, 0.16f);
                    b.Color = Hex("#F2EEE4");
                    // The sail is 0.7 wide and shifted sideways by half of that, so the arm runs
                    // along its edge rather than down its middle.
                    AddBar(b, hub + arm * 1.2f + Vector3.Cross(arm, new Vector3(face.X, 0, face.Y)) * 0.35f,
                        hub + arm * 4.4f + Vector3.Cross(arm, new Vector3(face.X, 0, face.Y)) * 0.35f, 0.7f);
                    // Back to the wood colour for the next arm.
                    b.Color = Hex("#7A5434");
                }

                return;
            }
        }
    }

    private void Clouds(Vector2 centre, float reach)
    {
        var turn = _rng.Next(0, MathF.Tau);
        for (var i = 0; i < 8; i++)
        {
            var a = turn + MathF.Tau * (i + _rng.Next(-0.3f, 0.3f)) / 8;
            var at = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (reach + _rng.Next(70, 120));
            var y = GroundY + _rng.Next(38, 58);
            var b = Painted(Hex("#FFFFFF", _rng.Next(0.96f, 1.04f)));
            var size = _rng.Next(6, 10);
            // At right angles to the line from the centre, so the three puffs of a cloud show side
            // by side from the course.
            var across = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            for (var k = -1; k <= 1; k++)
            {
                var r = size * (k == 0 ? 1f : 0.7f);
                // The side puffs are 0.7 as large and sit 1.1 sizes out, less than the two radii
                // together, so they merge with the middle one.
                AddBlob(b, new Vector3(at.X, y + (k == 0 ? r * 0.15f : 0), at.Y) + across * (k * size * 1.1f), new Vector3(r, r * 0.45f, r * 0.8f), 6, 3, 0.12f, _rng.Next(0, 10));
            }
        }
    }

    private void Stars(Vector2 centre)
    {
        var glow = _builder(_looks.Glow);
        glow.Transform = Matrix4x4.Identity;
        const float radius = 110;
        var origin = OnGround(centre);
        for (var i = 0; i < 170; i++)
        {
            var a = _rng.Next(0, MathF.Tau);
            // Drawing the sine of the elevation, not the angle, spreads stars evenly over the sky
            // instead of crowding them overhead. The range gives about 12 to 76 degrees, which
            // also keeps them off the vertical, where Billboard has no sideways direction.
            var up = MathF.Asin(_rng.Next(0.2f, 0.97f));
            var dir = new Vector3(MathF.Cos(up) * MathF.Sin(a), MathF.Sin(up), MathF.Cos(up) * MathF.Cos(a));
            glow.Color = Hex(_rng.Next() < 0.2f ? "#FFE8C0" : "#EEF2FF", _rng.Next(0.7f, 1f));
            Billboard(glow, origin + dir * radius, dir, _rng.Next(0.18f, 0.42f));
        }

        // The moon, low over the course's side.
        var moon = Vector3.Normalize(new Vector3(0.6f, 0.42f, 0.68f));
        glow.Color = Hex("#F6F2DC");
        // Centred 5 nearer than the stars with a radius of 4.2, the moon stays wholly in front of
        // them.
        AddBlob(glow, origin + moon * (radius - 5), new Vector3(4.2f), 10, 6, 0, 0);
        glow.Color = Rgba32.White;
    }

    /// <summary>A small square facing back along <paramref name="dir"/> towards the course.</summary>
    private static void Billboard(MeshBuilder b, Vector3 at, Vector3 dir, float size)
    {
        // The direction must not be vertical: the cross product would be zero and normalising it
        // gives NaN. Size is half the square's side, as right and up each reach from the middle to
        // an edge.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * size;
        var up = Vector3.Normalize(Vector3.Cross(dir, right)) * size;
        b.AddQuad(at - right - up, at + right - up, at + right + up, at - right + up, -dir, default, default, default, default);
    }
}
