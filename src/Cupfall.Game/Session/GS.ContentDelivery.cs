using System.Globalization;
using System.Numerics;
using System.Text.Json;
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

    private HttpService? _ownHttp;

    /// <summary>The host's web client, or one of our own when the host gave none.</summary>
    private HttpService Web => Loop.Services.TryGet<HttpService>() ?? (_ownHttp ??= new HttpService());

    private string DataFolder => Loop.Services.Get<DataFolderInfo>().Path;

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
            Log.Error("error >>>>>>>  ---" + LogText.Outside(request.Error));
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
        if (IhaveBundleNum < count)
        {
            StartRoutine(DownloadAssetBundlesinFile(IhaveBundleNum, count));
        }
    }

    /// <summary>
    /// Downloads courses <paramref name="i"/> to <paramref name="DownloadLength"/>, one at a time, into the data
    /// folder. A course that fails is tried once more; if it fails again the run stops there, and the courses
    /// before it count (the count only covers courses held without a gap). The next start tries the rest.
    /// </summary>
    public IEnumerator<Wait?> DownloadAssetBundlesinFile(int i, int DownloadLength)
    {
        Log.Info("Downloading  LEvels");
        var first = i;
        var lastHeld = i - 1;
        while (i <= DownloadLength)
        {
            var url = UrlBundleDownload + i.ToString(CultureInfo.InvariantCulture);
            var file = Path.Combine(DataFolder, "g" + i.ToString(CultureInfo.InvariantCulture));
            string? error = null;
            for (var attempt = 1; attempt <= 2; attempt++)
            {
                using var request = Web.Download(url, file, MaxCourseDownloadBytes, Loop);
                yield return Wait.For(request);
                error = request.Succeeded ? null : request.Error;
                if (error is null)
                {
                    break;
                }

                Log.Warning($"Course {i} could not be downloaded from {url} (attempt {attempt} of 2): {LogText.Outside(error)}");
                if (attempt == 1)
                {
                    yield return Wait.RealSeconds(DownloadRetryDelaySeconds);
                }
            }

            if (error is not null)
            {
                break;
            }

            Log.Info($"Course {i} downloaded.");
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
            Writer.MarkDirty();
        }
    }

    private void StartCourseCountCheck() => StartRoutine(APIGetRequestSendForBundleCount());
}
