using System.Globalization;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Session;

public sealed partial class GS
{
    /// <summary>Held courses found missing or damaged at start: downloaded again when the server answers.</summary>
    private readonly SortedSet<int> _damagedCourses = [];

    /// <summary>
    /// Checks the held course files at start, cheaply: size and content hash against what was recorded when each
    /// was kept (a file from before such records is opened and checked in full once). A missing or damaged one
    /// is left out of the draw and downloaded again when the server answers.
    /// </summary>
    private void CheckHeldCourses()
    {
        var changed = false;
        for (var n = FirstDownloadedCourse; n <= IhaveBundleNum; n++)
        {
            var path = Path.Combine(DataFolder, "g" + n.ToString(CultureInfo.InvariantCulture));
            var recorded = Held.Find(n);
            var why = recorded is not null ? HeldCourses.Compare(path, recorded)
                : !File.Exists(path) ? "the file is missing"
                : BundleCheck.Check(path, CourseSceneEnding(n), Loop.Services.Get<SceneRegistry>(), CourseBundleLimits);
            if (why is null)
            {
                if (recorded is null)
                {
                    Held.Set(n, HeldCourses.Describe(path, null));
                    changed = true;
                }

                continue;
            }

            Log.Warning($"Course {n} on this device cannot be used ({LogText.Outside(why)}); it is left out of the draw until it is downloaded again.");
            changed |= recorded is not null;
            Held.Remove(n);
            _unplayableCourses.Add(n);
            _damagedCourses.Add(n);
        }

        if (changed)
        {
            Held.Write(Prefs);
            Writer.MarkDirty();
        }
    }

    /// <summary>
    /// Brings the held courses up to date with the server: a damaged one is downloaded again; one whose manifest
    /// hash differs from the held file's is replaced; without a manifest entry, one the server tagged is asked
    /// for with If-None-Match, so an unchanged file costs a 304. A held file is only ever replaced by a checked one.
    /// </summary>
    private IEnumerator<Wait?> RecheckHeldCourses(int served)
    {
        var last = Math.Min(IhaveBundleNum, served);
        for (var n = FirstDownloadedCourse; n <= last; n++)
        {
            var damaged = _damagedCourses.Contains(n);
            string? etag = null;
            if (!damaged)
            {
                var held = Held.Find(n);
                if (_manifest?.Find(n) is { } listed)
                {
                    if (held is not null && held.Sha256 == listed.Sha256)
                    {
                        continue;
                    }
                }
                else if (held?.ETag is { } tag)
                {
                    etag = tag;
                }
                else
                {
                    continue;
                }
            }

            var fetch = new CourseFetch();
            yield return Wait.For(FetchCourse(n, etag, fetch));
            if (fetch.Kept)
            {
                Log.Info(damaged ? $"Course {n} downloaded again." : $"Course {n} updated from the server.");
            }
            else if (damaged)
            {
                Log.Warning($"Course {n} stays out of the draw: it could not be downloaded again.");
            }
        }

        Writer.MarkDirty();
    }
}
