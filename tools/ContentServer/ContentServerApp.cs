using System.Globalization;
using System.Text.RegularExpressions;
using Cupfall.Engine.Content.Bundles;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Cupfall.ContentServer;

/// <summary>
/// The content server: GET /courses/count answers {"count":N}; the bundle files gN (also as /courses/N) and the
/// manifest of the content folder are sent as static files under /courses/ (entity tags, Last-Modified, ranges and HEAD come
/// with that). The count is the highest N with a file gN (courses 1 to 5 ship with the game, so a folder
/// holding g6 to g12 reports 12). A file named "count" in the folder, when present, is sent as the count
/// answer exactly as written, to pin the count during a roll-out. Nothing else in the folder is served.
/// </summary>
public static partial class ContentServerApp
{
    public const int MaxCourseNumber = 9999;

    /// <summary>Bundles may be cached a while and are revalidated by entity tag; the count and the manifest
    /// are revalidated every time, so a roll-out is seen at once.</summary>
    public const string BundleCacheControl = "public, max-age=300";
    public const string ListCacheControl = "no-cache";

    public static WebApplication Build(ContentServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{options.Host}:{options.Port.ToString(CultureInfo.InvariantCulture)}");
        var app = builder.Build();
        var folder = options.ContentDirectory;

        app.MapGet("/courses/count", (HttpContext context) =>
        {
            context.Response.Headers.CacheControl = ListCacheControl;
            var pinned = Path.Combine(folder, "count");
            return File.Exists(pinned)
                ? Results.Text(File.ReadAllText(pinned), "application/json")
                : Results.Json(new CountAnswer(HighestCourse(folder)));
        });

        // Only course bundles and the manifest leave the folder, whatever else lies in it. /courses/N is the
        // same file as /courses/gN, for clients configured with the bare number.
        app.Use((context, next) =>
        {
            if (context.GetEndpoint() is null && context.Request.Path.StartsWithSegments("/courses", out var rest))
            {
                var name = rest.Value?.TrimStart('/') ?? "";
                if (name.Length > 0 && name.All(char.IsAsciiDigit))
                {
                    name = "g" + name;
                    context.Request.Path = "/courses/" + name;
                }

                if (!IsServedName(name))
                {
                    context.Response.StatusCode = StatusCodes.Status404NotFound;
                    return Task.CompletedTask;
                }
            }

            return next(context);
        });

        var types = new FileExtensionContentTypeProvider();
        types.Mappings.Clear();
        types.Mappings[".json"] = "application/json";
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
            RequestPath = "/courses",
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/zip",
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl =
                file.File.Name == BundleManifest.FileName ? ListCacheControl : BundleCacheControl,
        });

        return app;
    }

    private static bool IsServedName(string name) => name == BundleManifest.FileName || BundleName().IsMatch(name);

    /// <summary>The highest course number with a bundle file in <paramref name="folder"/>, 0 when none.</summary>
    public static int HighestCourse(string folder) => Courses(folder).DefaultIfEmpty(0).Max();

    /// <summary>The course numbers with a bundle file in <paramref name="folder"/>.</summary>
    public static IEnumerable<int> Courses(string folder)
    {
        if (!Directory.Exists(folder))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var m = BundleName().Match(Path.GetFileName(file));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxCourseNumber)
            {
                yield return n;
            }
        }
    }

    /// <summary>What is wrong with the folder's manifest, or null when it lists every bundle as it is (or there is none).</summary>
    public static string? CheckManifest(string folder)
    {
        var path = Path.Combine(folder, BundleManifest.FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        BundleManifest manifest;
        try
        {
            manifest = BundleManifest.Parse(File.ReadAllText(path));
        }
        catch (FormatException e)
        {
            return $"{BundleManifest.FileName} is not a manifest ({e.Message})";
        }

        foreach (var n in Courses(folder).Order())
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, "g" + n.ToString(CultureInfo.InvariantCulture)));
            if (manifest.Find(n) is not { } listed || listed.Size != bytes.Length || listed.Sha256 != BundleManifest.Sha256Hex(bytes))
            {
                return $"{BundleManifest.FileName} does not match g{n}";
            }
        }

        return null;
    }

    [GeneratedRegex("^g([1-9][0-9]{0,3})$")]
    private static partial Regex BundleName();

    private sealed record CountAnswer(int count);
}
