using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>The arithmetic of a bot's stroke: which way it turns and how hard it strikes.</summary>
public static class BotAiming
{
    /// <summary>Within this distance of the aim point at the cup a bot putts softly.</summary>
    public const float SoftPuttDistance = 5f;

    public const string CupAimTag = "target";

    /// <summary>
    /// The heading the bot turns to: the full 3-D angle between its facing and the way to the waypoint, in
    /// degrees, negative when the bot stands to the waypoint's +x side. It is measured from the bot's facing
    /// but used as an absolute heading, which is exact once a resting ball's rotation has been reset.
    /// </summary>
    public static float TurnAngle(Vector3 bot, Vector3 waypoint, Vector3 forward)
    {
        var d = waypoint - bot;
        double lengths = (double)d.Length() * forward.Length();
        var a = lengths < 1e-15 ? 0.0 : Math.Acos(Math.Clamp(Vector3.Dot(d, forward) / lengths, -1.0, 1.0)) * 57.29578;
        return (float)(bot.X > waypoint.X ? -a : Math.Abs(a));
    }

    /// <summary>True when the stroke is a soft putt: close to a waypoint that is the aim point at the cup.</summary>
    public static bool IsSoftPutt(float distance, string waypointTag) => distance <= SoftPuttDistance && waypointTag == CupAimTag;

    /// <summary>The stroke's force: 3 to 7 for a soft putt, else 10 to 24.</summary>
    public static int DrawForce(float distance, string waypointTag, RandomSource random) =>
        IsSoftPutt(distance, waypointTag) ? random.Range(3, 8) : random.Range(10, 25);
}

/// <summary>What a waypoint trigger's tag does to the index of the waypoint a bot aims at.</summary>
public static class WaypointTags
{
    public const string Prefix = "mapref_";
    public const int Highest = 18;

    private static readonly string[] s_numbered = Enumerable.Range(1, Highest).Select(n => Prefix + n).ToArray();

    /// <summary>"target" gives the last waypoint, "mapref_1" … "mapref_18" their number; anything else changes nothing.</summary>
    public static int NextIndex(string tag, int current, int waypointCount)
    {
        if (tag == BotAiming.CupAimTag)
        {
            return waypointCount - 1;
        }

        for (var i = 0; i < s_numbered.Length; i++)
        {
            if (tag == s_numbered[i])
            {
                return i + 1;
            }
        }

        return current;
    }
}
