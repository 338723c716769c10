using Cupfall.Engine.Core;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Match;

/// <summary>
/// A recorded course round being played again in this loop. Set before the course scene opens: the course's
/// match controller takes its seed for the bots, the player's ball takes its inputs at their fixed steps
/// (and ignores the real pointer and keys), and when the stage ends the round stops there, with
/// <see cref="Actual"/> holding how it ended, instead of going on to the next course or the result.
/// </summary>
public sealed class RoundPlayback(CourseRoundRecording round)
{
    private static readonly LoopStatic<RoundPlayback> s_current = new();

    private int _next;

    public CourseRoundRecording Round { get; } = round;

    /// <summary>How the re-played round ended; null while it runs.</summary>
    public RoundOutcome? Actual { get; private set; }

    /// <summary>Why the re-play went another way than the recording, in one line; null while it agrees.</summary>
    public string? Divergence { get; private set; }

    public bool IsOver => Actual is not null || Divergence is not null;

    /// <summary>Raised once, when the round ended or went astray.</summary>
    public event Action<RoundPlayback>? Ended;

    /// <summary>Inputs applied so far.</summary>
    public int AppliedInputs => _next;

    /// <summary>The playback of this loop, if a round is being played again.</summary>
    public static RoundPlayback? Of(GameLoop loop) => s_current.Get(loop);

    public static void Start(GameLoop loop, RoundPlayback playback) => s_current.Set(loop, playback);

    public static void Stop(GameLoop loop) => s_current.Set(loop, null);

    /// <summary>Gives the ball every input due at <paramref name="step"/>, in recorded order.</summary>
    internal void ApplyDue(Ball ball, int step)
    {
        var inputs = Round.Inputs;
        while (_next < inputs.Count && inputs[_next].Step <= step)
        {
            var input = inputs[_next++];
            if (input.Step < step)
            {
                GoneAstray($"an input of step {input.Step} came due only at step {step}");
            }

            if (input.Kind == RoundInputKind.Turn)
            {
                ball.ApplyFacing(input.Heading);
            }
            else
            {
                ball.ApplyStroke(input.Force, input.Backspin, input.SideSpin);
            }
        }
    }

    internal void Finish(RoundOutcome actual)
    {
        if (IsOver)
        {
            return;
        }

        if (_next < Round.Inputs.Count)
        {
            GoneAstray($"the course ended at step {actual.EndStep} with {Round.Inputs.Count - _next} inputs still to come");
            return;
        }

        Actual = actual;
        Ended?.Invoke(this);
    }

    internal void GoneAstray(string why)
    {
        if (IsOver)
        {
            return;
        }

        Divergence = why;
        Ended?.Invoke(this);
    }
}
