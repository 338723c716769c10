namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>
    /// Draws the next course of a match: a number from 1 to <see cref="IhaveBundleNum"/> − 1, drawn again
    /// while it equals the course just played.
    /// </summary>
    public int DrawNextCourse()
    {
        var highest = IhaveBundleNum - 1;
        if (highest < 1 || (highest == 1 && Currentlvl == 1))
        {
            // A damaged course count must not hang the game in an endless draw: play the first course.
            Log.Warning($"Only {IhaveBundleNum} courses are known; course 1 is played.");
            return 1;
        }

        int course;
        do
        {
            course = SessionRandom.Range(1, IhaveBundleNum);
        }
        while (course == Currentlvl);

        return course;
    }
}
