using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Cupfall.Engine.Content.Bundles;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Cupfall.ContentServer;

/// <summary>
/// The content server: GET /courses/count answers {"count":N}; the bundle files gN (also as /courses/N) and the
/// manifest of the content folder are sent as static files under /courses/ (entity tags, Last-Modified, ranges and HEAD come
/// with that). Each has one address (<see cref="CanonicalAddress"/>); idle connections are closed and open ones capped. The count is the highest N with a file gN (courses 1 to 5 ship with the game, so a folder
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
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Idle connections are closed and the open ones capped below the descriptor limit: a flood of
            // connections that send nothing is turned away instead of starving the process of descriptors.
            kestrel.Limits.MaxConcurrentConnections = options.EffectiveMaxConnections(DescriptorLimit.Read());
            kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
            kestrel.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
            kestrel.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        var folder = options.ContentDirectory;

        // Every request is one of the canonical addresses or not found; only GET and HEAD are answered.
        app.Use((context, next) =>
        {
            var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
            if (CanonicalAddress.Resolve(raw) is not { } name)
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Task.CompletedTask;
            }

            if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            {
                context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                context.Response.Headers.Allow = "GET, HEAD";
                return Task.CompletedTask;
            }

            if (name == CanonicalAddress.CountName)
            {
                return SendCount(context, folder);
            }

            context.Request.Path = CanonicalAddress.Prefix + name;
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

    /// <summary>The count answer: the pinned file as written, else the highest bundle held; HEAD gets the headers.</summary>
    private static Task SendCount(HttpContext context, string folder)
    {
        var pinned = Path.Combine(folder, "count");
        var body = Encoding.UTF8.GetBytes(File.Exists(pinned)
            ? File.ReadAllText(pinned)
            : JsonSerializer.Serialize(new CountAnswer(HighestCourse(folder)), CountJson.Default.CountAnswer));
        context.Response.Headers.CacheControl = ListCacheControl;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.Body.WriteAsync(body).AsTask();
    }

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

    internal sealed record CountAnswer(int count);
}

[JsonSerializable(typeof(ContentServerApp.CountAnswer))]
internal sealed partial class CountJson : JsonSerializerContext;
