/*
 * Opens each practice course in turn within one world and lets it run untouched for a moment. It
 * then counts the tagged objects, checks that the ball has stayed on its tee and compares the time
 * limit with that of the course before. Moving obstacles are added up over the whole loop and
 * checked at the end.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Game.Practice;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>Every practice course builds, holds what a course needs, and leaves the ball resting on its tee.</summary>
public sealed class CourseSceneTests
{
    [Fact]
    public void Every_course_has_a_hole_pickups_obstacles_and_a_tee_the_ball_rests_on()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 10);
        // Starts at the largest float so that course 1 passes the comparison; later courses may
        // give equal or less time.
        var lastTime = float.MaxValue;
        var moversSeen = 0;
        for (var n = 1; n <= PracticeScenes.LevelCount; n++)
        {
            var ball = world.OpenCourse(n);
            var tee = ball.Transform.Position;
            world.Game.RunSeconds(1.5);

            // Objects are found through their colliders, inactive ones included, so an object with
            // two colliders would count twice.
            var objects = world.Loop.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Collider>(includeInactive: true)).Select(c => c.GameObject).ToList();
            int Tagged(string tag) => objects.Count(o => o.CompareTag(tag));
            Assert.True(Tagged(BallController.HoleTag) == 1, $"course {n} has {Tagged(BallController.HoleTag)} holes");
            Assert.True(Tagged(BallController.CoinTag) >= 3 && Tagged(BallController.GemsTag) >= 1, $"course {n} lacks pick-ups");
            Assert.True(Tagged(BallController.EnemyTag) >= 1, $"course {n} has no obstacle");
            Assert.True(Tagged(BallController.OutTag) >= 1, $"course {n} has no way out");
            moversSeen += world.Loop.Scenes.ActiveScene.RootObjects.Sum(o => o.GetComponentsInChildren<EnemyMover>().Count);

            Assert.False(BallController.isGameOver, $"course {n} ended by itself");
            // Allows 0.05 units for settling; a ball that rolls or drops further fails.
            Assert.True((ball.Transform.Position - tee).Length() < 0.05f, $"the ball left course {n}'s tee");
            Assert.Equal(n, ball.level);
            Assert.True(ball.totalTime <= lastTime, $"course {n} gives more time than the one before");
            lastTime = ball.totalTime;
        }

        Assert.True(moversSeen >= 10, $"only {moversSeen} moving obstacles");
    }
}
