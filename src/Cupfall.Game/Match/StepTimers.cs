namespace Cupfall.Game.Match;

/// <summary>
/// Delayed work that changes where balls are (a put-back, a ball settled in the cup, a holed bot taken off),
/// counted in fixed steps of the course rather than in seconds of frames: a frame-timed delay lands on another
/// physics step at another frame rate, and a replay would no longer end where the match did.
/// </summary>
public sealed class StepTimers
{
    private readonly List<(int Due, int Order, Action? Work, Action<object>? WorkOn, object? State)> _due = [];
    private int _order;

    /// <summary>Runs <paramref name="work"/> in the fixed step <paramref name="steps"/> after <paramref name="now"/>.</summary>
    public void After(int now, int steps, Action work) => _due.Add((now + steps, _order++, work, null, null));

    /// <summary>Runs <paramref name="work"/> on <paramref name="state"/> then: with a kept or static delegate, no closure per call.</summary>
    public void After(int now, int steps, Action<object> work, object state) => _due.Add((now + steps, _order++, null, work, state));

    /// <summary>Runs everything due by <paramref name="step"/>, earliest first and in the order asked within a step.</summary>
    public void Run(int step)
    {
        while (true)
        {
            var next = -1;
            for (var i = 0; i < _due.Count; i++)
            {
                if (_due[i].Due <= step && (next < 0 || (_due[i].Due, _due[i].Order).CompareTo((_due[next].Due, _due[next].Order)) < 0))
                {
                    next = i;
                }
            }

            if (next < 0)
            {
                return;
            }

            var (_, _, work, workOn, state) = _due[next];
            _due.RemoveAt(next);
            if (work is not null)
            {
                work();
            }
            else
            {
                workOn!(state!);
            }
        }
    }

    /// <summary>Seconds as whole fixed steps of <paramref name="fixedDeltaTime"/>, rounded.</summary>
    public static int Steps(float seconds, float fixedDeltaTime) => (int)MathF.Round(seconds / fixedDeltaTime);
}
