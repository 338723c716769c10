using System.Globalization;
using System.Text.RegularExpressions;

namespace Cupfall.ContentServer;

/// <summary>
/// The content server: GET /courses/count answers {"count":N}, GET /courses/{N} sends the bundle file gN of
/// the content folder. The count is the highest N with a file gN (courses 1 to 5 ship with the game, so a
/// folder holding g6 to g12 reports 12). A file named "count" in the folder, when present, is sent as the
/// count answer exactly as written, to pin the count during a roll-out.
/// </summary>
public static partial class ContentServerApp
{
    public const int MaxCourseNumber = 9999;

    public static WebApplication Build(ContentServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{options.Host}:{options.Port.ToString(CultureInfo.InvariantCulture)}");
        var app = builder.Build();
        var folder = options.ContentDirectory;

        app.MapGet("/courses/count", () =>
        {
            var pinned = Path.Combine(folder, "count");
            return File.Exists(pinned)
                ? Results.Text(File.ReadAllText(pinned), "application/json")
                : Results.Json(new CountAnswer(HighestCourse(folder)));
        });

        app.MapGet("/courses/{number:int}", (int number) =>
        {
            if (number is < 1 or > MaxCourseNumber)
            {
                return Results.NotFound();
            }

            var path = Path.Combine(folder, "g" + number.ToString(CultureInfo.InvariantCulture));
            return File.Exists(path) ? Results.File(path, "application/zip", enableRangeProcessing: false) : Results.NotFound();
        });

        return app;
    }

    /// <summary>The highest course number with a bundle file in <paramref name="folder"/>, 0 when none.</summary>
    public static int HighestCourse(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var highest = 0;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var m = BundleName().Match(Path.GetFileName(file));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxCourseNumber)
            {
                highest = Math.Max(highest, n);
            }
        }

        return highest;
    }

    [GeneratedRegex("^g([1-9][0-9]{0,3})$")]
    private static partial Regex BundleName();

    private sealed record CountAnswer(int count);
}
