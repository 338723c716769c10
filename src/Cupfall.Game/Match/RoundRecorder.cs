using Cupfall.Game.Recording;

namespace Cupfall.Game.Match;

/// <summary>Notes the player's inputs on one course by fixed step, from the course's first step to its end, and
/// which real players' rounds sat in bot seats.</summary>
public sealed class RoundRecorder(int stage, int course, string bundleHash, int seed, int playerSeat, IReadOnlyList<SeatCounters> startSeats,
    IReadOnlyList<SeatedGhost>? ghosts = null)
{
    private readonly List<RoundInput> _inputs = [];

    public int Course => course;

    public IReadOnlyList<RoundInput> Inputs => _inputs;

    /// <summary>The ball was turned to <paramref name="heading"/> before <paramref name="step"/>; of several turns
    /// before one step only the last reaches the physics, so only it is kept.</summary>
    public void Turn(int step, float heading)
    {
        if (_inputs.Count > 0 && _inputs[^1] is { Kind: RoundInputKind.Turn } last && last.Step == step)
        {
            _inputs[^1] = RoundInput.Turn(step, heading);
            return;
        }

        _inputs.Add(RoundInput.Turn(step, heading));
    }

    public void Strike(int step, float force, float backspin, float sideSpin) =>
        _inputs.Add(RoundInput.Strike(step, force, backspin, sideSpin));

    public CourseRoundRecording Finish(RoundOutcome outcome) => new()
    {
        GameVersion = Game.GameVersion.Text,
        Stage = stage,
        Course = course,
        BundleHash = bundleHash,
        Seed = seed,
        PlayerSeat = playerSeat,
        StartSeats = startSeats,
        Inputs = _inputs.ToArray(),
        Outcome = outcome,
        Ghosts = ghosts ?? [],
    };
}
