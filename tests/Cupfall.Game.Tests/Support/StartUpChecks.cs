using Cupfall.Game.Services.Analytics;

namespace Cupfall.Game.Tests.Support;

/// <summary>The start's background checks (the course count, analytics), which log in their own time.</summary>
internal static class StartUpChecks
{
    /// <summary>Runs frames until both checks have answered and logged, so a test can count the lines it causes.</summary>
    public static void Settle(GameWorld world)
    {
        world.RunUntilReal(() => world.Gs.CourseCountCheck is not { IsRunning: true } && AnalyticsAnswered(world));
        // A new messaging listener is given the token the frame after analytics is set up.
        world.RunFrames(2);
    }

    private static bool AnalyticsAnswered(GameWorld world) =>
        FirebaseManager.Inst is not { } manager
        || manager.firebaseInitialized
        || manager.dependencyStatus != DependencyStatus.UnavailableOther
        || world.Log.Contains("Could not resolve all Firebase dependencies");
}
