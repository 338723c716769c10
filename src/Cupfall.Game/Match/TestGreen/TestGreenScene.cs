using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Content;
using Cupfall.Game.Content;
using Cupfall.Game.Screens.Audio;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>
/// "TestGreen", a practice green to try the shot and the cameras on, built from the built-in bundle the course
/// builder makes: a textured green with a lower and an upper level joined by a slope, wooden walls with a way
/// out to the "Terrain" rough, an arch that turns see-through while the ball is under it, a post, the cup, the
/// ball with its markers, aiming line, trail, shadow and name tag, and the camera rig with its drag surface.
/// </summary>
public static class TestGreenScene
{
    public const string Name = "TestGreen";

    /// <summary>The built-in bundle holding the green.</summary>
    public const string BundleName = "testgreen";

    public static readonly string ScenePath = ScenePathOf(Name);

    /// <summary>The scene file of the green <paramref name="name"/> inside <see cref="BundleName"/>.</summary>
    public static string ScenePathOf(string name) => "Assets/Greens/" + name + ".scene";

    public static void Build(Scene scene)
    {
        var loop = GameLoop.Current;
        BuiltInBundleScene.Build(loop, BundleName, ScenePath);
        // The green has no match to bring the golf's sounds (the stroke, the walls, the cup): it lists its own.
        if (loop.Services.TryGet<AssetLibrary>() is { } assets)
        {
            new GameObject("GreenSounds").AddComponent<AudioManager>().Sounds = SoundList.Match(assets);
        }
    }

    /// <summary>The component kinds the green's scene file uses, beside the engine's.</summary>
    public static void RegisterKinds(SceneRegistry registry)
    {
        registry.Kinds.Register<Ball>();
        registry.Kinds.Register<BallShadow>();
        registry.Kinds.Register<BallRenderer>();
        registry.Kinds.Register<UiLookAt>();
        registry.Kinds.Register<GreenNameTag>();
        registry.Kinds.Register<TrajectoryController>();
        registry.Kinds.Register<CamController>();
        registry.Kinds.Register<PracticeStart>();
        registry.Kinds.Register<MeshCollider>();
    }
}
