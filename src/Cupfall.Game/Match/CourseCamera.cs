namespace Cupfall.Game.Match;

/// <summary>
/// A course's play view, set by the course file: how far behind the ball the match camera stands and how high,
/// and how near and far the mouse wheel may take it. Courses without one play with these defaults.
/// </summary>
public sealed class CourseCamera : Engine.Core.Component
{
    public const float DefaultDistance = 5.5f;
    public const float DefaultElevation = 32f;
    public const float DefaultNear = 3.5f;
    public const float DefaultFar = 8.5f;

    /// <summary>Distance in units from the camera to the ball's centre at the start of play.</summary>
    public float PlayDistance = DefaultDistance;

    /// <summary>Degrees the camera stands above the ball, seen from the ball.</summary>
    public float PlayElevation = DefaultElevation;

    /// <summary>The nearest the wheel brings the camera to the ball.</summary>
    public float NearDistance = DefaultNear;

    /// <summary>The farthest the wheel takes the camera from the ball; far enough still to aim by.</summary>
    public float FarDistance = DefaultFar;
}
