namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>Courses that cannot be played in this run (damaged or missing on disk, refused when loaded):
    /// the draw leaves them out.</summary>
    private readonly HashSet<int> _unplayableCourses = [];

    internal IReadOnlyCollection<int> UnplayableCourses => _unplayableCourses;

    /// <summary>
    /// Draws the next course of a match: a number from 1 to <see cref="IhaveBundleNum"/>, drawn again while it
    /// equals the course just played or is a course that cannot be played. The built-in courses are always
    /// there, so a count below theirs still draws among them.
    /// </summary>
    public int DrawNextCourse()
    {
        bool Excluded(int n) => n == Currentlvl || _unplayableCourses.Contains(n);
        var highest = Math.Max(IhaveBundleNum, FirstDownloadedCourse - 1);
        if (Enumerable.Range(1, highest).All(Excluded))
        {
            // Nothing else is left: course 1 rather than an endless draw.
            Log.Warning($"No other course of the {highest} known can be played; course 1 is played.");
            return 1;
        }

        int course;
        do
        {
            course = SessionRandom.Range(1, highest + 1);
        }
        while (Excluded(course));

        return course;
    }
}
