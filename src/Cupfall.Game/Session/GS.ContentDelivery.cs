using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Engine.Platform;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>The largest course count the game accepts from the server; more is taken for a fault, not a plan
    /// to start thousands of downloads.</summary>
    public int MaxCourseCount = 100;

    /// <summary>The largest course file a download may bring.</summary>
    public long MaxCourseDownloadBytes = 20L * 1024 * 1024;

    /// <summary>Real seconds before a failed course download is tried once more.</summary>
    public float DownloadRetryDelaySeconds = 2f;

    /// <summary>Address of the server's list of course files with their sizes and hashes; "" when it has none.
    /// A server without one still works: downloads are then checked by opening them only.</summary>
    public string UrlBundleManifest = "";

    /// <summary>How to start the content server, for the line that says none answered.</summary>
    public const string ContentServerHint = "dotnet run --project tools/ContentServer";

    private HttpService? _ownHttp;
    private HeldCourses? _held;
    private BundleManifest? _manifest;

    /// <summary>The host's web client, or one of our own when the host gave none.</summary>
    private HttpService Web => Loop.Services.TryGet<HttpService>() ?? (_ownHttp ??= new HttpService());

    private string DataFolder => Loop.Services.Get<DataFolderInfo>().Path;

    private HeldCourses Held => _held ??= HeldCourses.Read(Prefs);

    /// <summary>Asks the content server how many courses exist and downloads the missing ones.</summary>
    public IEnumerator<Wait?> APIGetRequestSendForBundleCount()
    {
        if (!internetAvail)
        {
            Log.Error("Check You Internet Conection");
            yield break;
        }

        using var request = Web.Get(UrlBundleCount, Loop);
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            if (request.Refused)
            {
                Log.Error("error >>>>>>>  ---" + LogText.Outside(request.Error));
                yield break;
            }

            // Playing without a server is normal: the detail is for the log, the console gets one plain line.
            Log.Info("error >>>>>>>  ---" + LogText.Outside(request.Error));
            var playable = Enumerable.Range(1, IhaveBundleNum).Count(n => !_unplayableCourses.Contains(n));
            var which = IhaveBundleNum == DefaultBundleCount && playable == DefaultBundleCount ? "the 5 built-in courses" : $"the {playable} courses on this device";
            Log.Warning($"No content server at {UrlBundleCount}: {which} are played. For more, start one with: {ContentServerHint}");
            yield break;
        }

        var text = request.Text.Replace("<pre>", "", StringComparison.Ordinal).Replace("</pre>", "", StringComparison.Ordinal);
        string countText;
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The course count from {UrlBundleCount} is not a JSON object; nothing is downloaded.");
                yield break;
            }

            countText = getParseString(json.RootElement, "count", "5");
        }
        catch (JsonException e)
        {
            Log.Error($"The course count from {UrlBundleCount} is not JSON ({LogText.Outside(e.Message)}); nothing is downloaded.");
            yield break;
        }

        // Read at any size and sign, so the log says what is wrong with a count instead of calling it no number.
        if (!BigInteger.TryParse(countText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var reported))
        {
            Log.Error($"The course count '{LogText.Outside(countText)}' from {UrlBundleCount} is not a whole number; nothing is downloaded.");
            yield break;
        }

        if (reported.Sign < 0)
        {
            Log.Error($"The course count '{LogText.Outside(countText)}' from {UrlBundleCount} is negative; nothing is downloaded.");
            yield break;
        }

        if (reported > MaxCourseCount)
        {
            Log.Error($"The server reports {LogText.Outside(reported.ToString(CultureInfo.InvariantCulture))} courses, more than the {MaxCourseCount} this game accepts; nothing is downloaded.");
            yield break;
        }

        var count = (int)reported;
        yield return Wait.For(ReadManifest());
        yield return Wait.For(RecheckHeldCourses(count));
        if (IhaveBundleNum < count)
        {
            StartRoutine(DownloadAssetBundlesinFile(IhaveBundleNum, count));
        }
    }

    /// <summary>
    /// Downloads courses <paramref name="i"/> to <paramref name="DownloadLength"/>, one at a time, into the data
    /// folder. Each is checked before it replaces the course file; one that fails is tried once more, and if it
    /// fails again the run stops there and the courses before it count (the count only covers courses held
    /// without a gap). The next start tries the rest. Course 5 comes with the game: the server may lack it.
    /// </summary>
    public IEnumerator<Wait?> DownloadAssetBundlesinFile(int i, int DownloadLength)
    {
        Log.Info("Downloading  LEvels");
        var first = i;
        var lastHeld = i - 1;
        while (i <= DownloadLength)
        {
            var fetch = new CourseFetch();
            yield return Wait.For(FetchCourse(i, null, fetch));
            if (fetch.Kept)
            {
                Log.Info($"Course {i} downloaded.");
            }
            else if (i >= FirstDownloadedCourse)
            {
                break;
            }

            lastHeld = i;
            i += 1;
        }

        if (lastHeld < DownloadLength)
        {
            Log.Error($"Downloading stopped at course {lastHeld + 1}; playing with the courses held ({Math.Max(IhaveBundleNum, lastHeld)}).");
        }

        // The count only grows, and only over courses held without a gap.
        if (lastHeld >= first && lastHeld > IhaveBundleNum)
        {
            IhaveBundleNum = lastHeld;
            Prefs.SetInt(BundleCountKey, lastHeld);
        }

        Writer.MarkDirty();
    }

    private sealed class CourseFetch
    {
        /// <summary>A checked file now stands as the course file.</summary>
        public bool Kept;

        /// <summary>The server says the held file is current.</summary>
        public bool NotModified;
    }

    /// <summary>Downloads course <paramref name="course"/> beside its file, checks it (against the manifest when
    /// there is one, then by opening it as a load would) and only then puts it in place and records it. A
    /// download that fails is deleted and tried once more; one refused by the address rules is not.</summary>
    private IEnumerator<Wait?> FetchCourse(int course, string? ifNoneMatch, CourseFetch result)
    {
        var url = UrlBundleDownload + course.ToString(CultureInfo.InvariantCulture);
        var file = Path.Combine(DataFolder, "g" + course.ToString(CultureInfo.InvariantCulture));
        var temp = file + ".download";
        for (var attempt = 1; attempt <= 2; attempt++)
        {
            using var request = Web.Download(url, temp, MaxCourseDownloadBytes, Loop, ifNoneMatch);
            yield return Wait.For(request);
            if (request.NotModified)
            {
                result.NotModified = true;
                yield break;
            }

            var error = request.Succeeded ? CheckDownload(course, temp) : request.Error;
            if (error is null)
            {
                var entry = HeldCourses.Describe(temp, request.ETag);
                File.Move(temp, file, overwrite: true);
                if (course >= FirstDownloadedCourse)
                {
                    Held.Set(course, entry);
                    Held.Write(Prefs);
                    Writer.MarkDirty();
                    _unplayableCourses.Remove(course);
                    _damagedCourses.Remove(course);
                }

                result.Kept = true;
                yield break;
            }

            TryDeleteFile(temp);
            if (request.Refused)
            {
                Log.Warning($"Course {course} could not be downloaded from {url}: {LogText.Outside(error)}");
                yield break;
            }

            Log.Warning($"Course {course} could not be downloaded from {url} (attempt {attempt} of 2): {LogText.Outside(error)}");
            if (attempt == 1)
            {
                yield return Wait.RealSeconds(DownloadRetryDelaySeconds);
            }
        }
    }

    /// <summary>Null when the downloaded file may become course <paramref name="course"/>; else why not.</summary>
    private string? CheckDownload(int course, string path)
    {
        if (_manifest?.Find(course) is { } expected)
        {
            var got = HeldCourses.Describe(path, null);
            if (got.Size != expected.Size)
            {
                return $"it is {got.Size} bytes, the manifest lists {expected.Size}";
            }

            if (got.Sha256 != expected.Sha256)
            {
                return "its SHA-256 is not the manifest's";
            }
        }

        return BundleCheck.Check(path, CourseSceneEnding(course), Loop.Services.Get<SceneRegistry>(), CourseBundleLimits);
    }

    private static string CourseSceneEnding(int course) => "/g" + course.ToString(CultureInfo.InvariantCulture) + AssetBundle.SceneExtension;

    /// <summary>Reads the server's manifest, if it offers one; without it downloads are still checked by opening them.</summary>
    private IEnumerator<Wait?> ReadManifest()
    {
        _manifest = null;
        if (UrlBundleManifest.Length == 0)
        {
            yield break;
        }

        using var request = Web.Get(UrlBundleManifest, Loop);
        yield return Wait.For(request);
        if (!request.Succeeded)
        {
            var detail = request.ResponseCode == 404 ? "none is offered" : LogText.Outside(request.Error);
            Log.Info($"No course manifest from {UrlBundleManifest} ({detail}); downloads are checked by opening them.");
            yield break;
        }

        try
        {
            _manifest = BundleManifest.Parse(request.Text);
        }
        catch (FormatException e)
        {
            Log.Warning($"The course manifest from {UrlBundleManifest} is not usable ({LogText.Outside(e.Message)}); downloads are checked by opening them.");
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The course-count check of this start while it runs (the downloads it starts run on their own).</summary>
    internal Routine? CourseCountCheck { get; private set; }

    private void StartCourseCountCheck()
    {
        CheckHeldCourses();
        CourseCountCheck = StartRoutine(APIGetRequestSendForBundleCount());
    }
}
