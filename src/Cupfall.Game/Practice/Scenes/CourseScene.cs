using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Game.Content;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>Builds the course scene "Level N" from the practice bundle the course builder makes: course, ball,
/// camera and screens are all data there.</summary>
internal static class CourseScene
{
    public const string HitSound = "practice_hit.wav";
    public const string HoleSound = "practice_hole.wav";

    public static void Build(int number) => BuiltInBundleScene.Build(GameLoop.Current, PracticeScenes.BundleName, PracticeScenes.ScenePath(number));

    /// <summary>The component kinds a practice course's scene file may use, beside the engine's.</summary>
    public static void RegisterKinds(SceneRegistry registry)
    {
        registry.Kinds.Register<BallController>();
        registry.Kinds.Register<BallRest>();
        registry.Kinds.Register<AimArrow>();
        registry.Kinds.Register<CameraController>();
        registry.Kinds.Register<EnemyMover>();
        registry.Kinds.Register<RotateObjects>();
        registry.Kinds.Register<PracticeHud>();
        registry.Kinds.Register<PracticeBallSounds>();
    }
}
