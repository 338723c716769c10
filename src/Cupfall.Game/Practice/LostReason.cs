namespace Cupfall.Game.Practice;

/// <summary>What the practice lost screen says about why the course was lost.</summary>
public static class LostReason
{
    public const string OutOfTime = "Out of time!";
    public const string OffCourse = "The ball left the course.";
    public const string HitByBlock = "A block knocked the ball off.";
    public const string GaveUp = "Course given up.";
}
