using Cupfall.Game.Recording;

namespace Cupfall.Game.Match;

/// <summary>A real player's recorded inputs, handed to a ghost ball at their fixed steps: the same turns and
/// strokes, on the same steps of the course, as in the round that player played.</summary>
public sealed class RecordedInputs(CourseRoundRecording round)
{
    private int _next;

    public CourseRoundRecording Round { get; } = round;

    /// <summary>Every input due at or before <paramref name="step"/>, in recorded order.</summary>
    internal void ApplyDue(Ball ball, int step)
    {
        var inputs = Round.Inputs;
        while (_next < inputs.Count && inputs[_next].Step <= step)
        {
            var input = inputs[_next++];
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
}
