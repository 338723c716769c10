using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Game.Screens.Audio;

namespace Cupfall.Game.Match;

/// <summary>The golf's moments as sounds of the course's list: how loud a stroke or a knock is.</summary>
public static class MatchSounds
{
    /// <summary>The quietest stroke still clicks; a full drag (MaxForce + 10) plays at full volume.</summary>
    public const float SoftestStroke = 0.3f;

    public static float StrokeVolume(float force) =>
        SoftestStroke + ((1f - SoftestStroke) * Math.Clamp(force / (BallPhysics.MaxForce + 10f), 0f, 1f));

    public static void Stroke(Component from, float force) => SoundBoard.Play(from.Loop, SoundList.Putt, StrokeVolume(force));

    public static void Play(Component from, string name, float volumeScale = 1f) => SoundBoard.Play(from.Loop, name, volumeScale);
}
