using Cupfall.Engine.Content.Scenes;
using Cupfall.Game.Match;
using Cupfall.Game.Session;

namespace Cupfall.Game;

/// <summary>The game's own component kinds that course scene files may use, beside the engine's. It names the match's
/// components, so it sits with the composition root rather than with the course loader the match itself uses.</summary>
public static class CourseKinds
{
    public static void Register(SceneRegistry registry)
    {
        registry.Kinds.Register<MapUI>();
        registry.Kinds.Register<Hole>();
        registry.Kinds.Register<OutOfBounds>();
        registry.Kinds.Register<MovingObstacle>();
        registry.Kinds.Register<FixedAssestAfterLoadBundle>();
        registry.Kinds.Register<CourseCamera>();
        registry.Kinds.Register<SeeThroughWall>();
        registry.Templates.Register(MatchHudTemplate.Create());
    }
}
