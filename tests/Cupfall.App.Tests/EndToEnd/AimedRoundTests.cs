using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>A round played as a player would, with pull-back strokes aimed from what the match camera shows.</summary>
public sealed class AimedRoundTests
{
    [Fact]
    public void Aimed_strokes_hole_courses_1_2_7_and_12_within_their_time_limits()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // Courses 7 and 12 are downloaded ones: the data folder holds them, as after a download.
        var served = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../tools/ContentServer/content"));
        foreach (var course in new[] { "g7", "g12" })
        {
            File.Copy(Path.Combine(served, course), Path.Combine(data, course));
        }

        var run = AppRun.Headless(data, ReviewScript.Read("aimed-round.script", folder: "Scripts"), scratch, seed: 5);

        Assert.True(run.ExitCode == 0, run.Errors);
    }
}
