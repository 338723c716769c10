using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>
/// Notices a struck ball that goes nowhere: wedged in a corner or between blocks it can shake for ever above the
/// rest speed while its place hardly changes. Fed the ball's position each physics step while it moves, it fires
/// once the ball has stayed within <see cref="Reach"/> of one spot for <see cref="Seconds"/>, which is an average
/// speed of at most <see cref="MinSpeed"/> over that time. A ball rolling on, however slowly, keeps leaving the
/// spot and never fires it.
/// </summary>
public sealed class StuckBallWatch
{
    public const float Seconds = 5f;
    public const float MinSpeed = 0.01f;
    public const float Reach = MinSpeed * Seconds;

    private static readonly LoopStatic<Tally> s_tally = new();

    private Vector3 _spot;
    private float _held;
    private bool _watching;

    /// <summary>How often the watch has fired in this loop since it was made (the bot benchmark reads it).</summary>
    public static int FiredIn(GameLoop loop) => s_tally.Get(loop)?.Count ?? 0;

    /// <summary>The ball rests, or is put back: the next step starts a new watch.</summary>
    public void Reset() => _watching = false;

    /// <summary>One physics step of a moving ball; true when it has been stuck for <see cref="Seconds"/>.</summary>
    public bool Step(Vector3 position, float seconds)
    {
        if (!_watching || Vector3.Distance(position, _spot) > Reach)
        {
            _spot = position;
            _held = 0f;
            _watching = true;
            return false;
        }

        _held += seconds;
        // A hair of slack, so 250 steps of 0.02 s summed in floats make the five seconds.
        if (_held < Seconds - 1e-4f)
        {
            return false;
        }

        _watching = false;
        return true;
    }

    /// <summary>Counts a firing in <paramref name="loop"/> and logs where the ball stuck, for the course's maker.</summary>
    public static void Report(GameLoop loop, string who, Vector3 stuckAt, Vector3 putBackTo)
    {
        var tally = s_tally.Get(loop);
        if (tally is null)
        {
            tally = new Tally();
            s_tally.Set(loop, tally);
        }

        tally.Count += 1;
        loop.Log.Warning(FormattableString.Invariant(
            $"{who} was stuck at ({stuckAt.X:F2}, {stuckAt.Y:F2}, {stuckAt.Z:F2}) on '{loop.Scenes.ActiveScene.Name}' for {Seconds:F0} s; put back at ({putBackTo.X:F2}, {putBackTo.Y:F2}, {putBackTo.Z:F2})."));
    }

    private sealed class Tally
    {
        public int Count;
    }
}
