/*
 * Each test drives GS.Loadlevel and judges the outcome by the active scene, Gs.Currentlvl, the
 * names of living root objects and the log. A bundle is a zip made by TestCourses; PutInDataFolder
 * stores it under the name g plus the course number, which must be done before that course is
 * loaded. Load runs the routine to its end, while the tests of interrupted loads call Gs.Loadlevel
 * themselves and stop once Gs.CurrentBundle is set. A load that fails has to leave the scene on
 * screen as it was.
 */
using System.Text;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>Loading courses from their bundles: folders, testing mode, open bundles, and hostile archives.</summary>
public sealed class LoadlevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so no world, log or loaded course
    /// carries over from one test to the next.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GS Gs => _world.Gs;

    private string ActiveScene => _world.Loop.Scenes.ActiveScene.Name;

    /// <summary>
    /// The query runs anew at each read, so it also sees errors logged since the last one;
    /// Errors.Last() is the newest at that moment.
    /// </summary>
    private IEnumerable<string> Errors => _world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    private void PutInDataFolder(int n, byte[] bundle) => File.WriteAllBytes(Path.Combine(_world.DataDir, $"g{n}"), bundle);

    /// <summary>
    /// Runs a load until its routine ends, whether it succeeded or not, and then one frame more.
    /// The limit of 5 keeps a routine that never ends from hanging the test.
    /// </summary>
    private void Load(int n)
    {
        var routine = Gs.Loadlevel(n);
        _world.RunUntil(() => !routine.IsRunning, 5);
        _world.RunFrames(1);
    }

    /// <summary>
    /// Liveness is tested as well as the name, so a destroyed object that is still listed does not
    /// count as present.
    /// </summary>
    private bool Has(string objectName) => _world.Loop.Scenes.ActiveScene.RootObjects.Any(o => o.IsAlive && o.Name == objectName);

    [Fact]
    public void In_testing_mode_every_load_plays_the_test_course_downloaded_into_the_data_folder()
    {
        // Course 7 comes from the real content server, as it would in play.
        using var server = new ContentServerFixture();
        using var web = new HttpService();
        // Courses 5 and 6 are served under another object name, so finding "Seven" later proves
        // which of the three was loaded.
        for (var n = 5; n <= 7; n++)
        {
            server.Put(n, TestCourses.Bundle(n, n == 7 ? "Seven" : "Other"));
        }

        _world.Loop.Services.Add(web);
        _world.Loop.Services.Add(new ContentServerAddress(server.BaseUrl));
        _world.BootToLobby();
        // The count reaches 7 only when the highest course served has arrived, so the test course
        // is there before testing mode is switched on.
        _world.RunUntilReal(() => Gs.IhaveBundleNum == 7);
        Gs.LevelTestingMode = true;
        Gs.TestLevelNum = 7;

        // Course 3 is asked for, yet g7 must open: in testing mode TestLevelNum wins over the
        // argument.
        Load(3);

        Assert.Contains("DIRECT LEVEL >>>>>>>>>>>>>> /g7", _world.Log.Entries.Select(e => e.Message));
        Assert.Contains("Assets/Courses/g7.scene", _world.Log.Entries.Select(e => e.Message));
        Assert.Equal(("g7", 7), (ActiveScene, Gs.Currentlvl));
        Assert.True(Has("Seven"));
        Assert.Equal(75, _world.Loop.FindComponent<MapUI>()!.TimeOutDuration);
    }

    [Fact]
    public void Course_6_comes_from_the_data_folder_and_course_5_from_the_built_in_folder()
    {
        _world.BootToLobby();
        PutInDataFolder(6, TestCourses.Bundle(6, "Downloaded6"));
        // This bundle is a decoy. Were course 5 read from the data folder, "Downloaded5" would be
        // in the scene and the check below would fail.
        PutInDataFolder(5, TestCourses.Bundle(5, "Downloaded5"));

        Load(6);
        Assert.Equal(("g6", 6), (ActiveScene, Gs.Currentlvl));
        Assert.True(Has("Downloaded6"));

        Load(5);
        Assert.Equal(("g5", 5), (ActiveScene, Gs.Currentlvl));
        Assert.False(Has("Downloaded5"));
        Assert.NotNull(_world.Loop.FindComponent<MapUI>());
    }

    [Fact]
    public void No_bundle_stays_open_after_a_load_and_the_course_pictures_go_with_the_course()
    {
        _world.BootToLobby();
        var png = File.ReadAllBytes(Path.Combine(_world.Loop.Services.Get<Engine.Content.AssetLibrary>().Root, "pictures/ui/coin.png"));
        PutInDataFolder(6, TestCourses.Zip(("textures/coin.png", png), ("g6.scene", Encoding.UTF8.GetBytes(TestCourses.Scene("Six")))));

        Load(6);

        Assert.Null(Gs.CurrentBundle);
        // The course outlives its open file: the bundle is no longer current and its file is
        // closed, but its content stays loaded until another scene replaces the course.
        var shown = Gs.ShownCourse!;
        Assert.False(shown.IsFileOpen);
        Assert.True(Has("Six"));

        _world.Loop.Scenes.LoadScene(1);
        _world.RunFrames(2);
        Assert.False(shown.IsLoaded);
        Assert.Null(Gs.ShownCourse);
    }

    [Fact]
    public void A_load_abandoned_with_its_bundle_open_is_unloaded_with_its_objects_by_the_next()
    {
        _world.BootToLobby();
        PutInDataFolder(6, TestCourses.Bundle(6, "Six"));
        PutInDataFolder(7, TestCourses.Bundle(7, "Seven"));

        Gs.Loadlevel(6);
        // Stopping as soon as CurrentBundle is set catches the load between opening its bundle and
        // letting it go.
        _world.RunUntil(() => Gs.CurrentBundle is not null, 3);
        var abandoned = Gs.CurrentBundle!;
        // With its routine stopped, the load can't finish its own clean-up, so the open file and
        // the objects are left for the next load to deal with.
        Gs.StopAllRoutines();
        _world.RunFrames(2);
        Assert.True(Has("Six"));
        Assert.True(abandoned.IsFileOpen);

        Gs.Loadlevel(7);
        // No frame has run since the call, so these checks show that Loadlevel itself unloads the
        // old bundle before it returns.
        Assert.False(abandoned.IsLoaded);
        Assert.False(abandoned.IsFileOpen);
        Assert.False(Has("Six"));
        Assert.All(abandoned.LoadedObjects, o => Assert.False(o.IsAlive));
        _world.RunUntil(() => ActiveScene == "g7", 3);
        Assert.True(Has("Seven"));
    }

    [Fact]
    public void A_second_load_asked_for_while_one_runs_replaces_it()
    {
        _world.BootToLobby();
        PutInDataFolder(6, TestCourses.Bundle(6, "Six"));
        PutInDataFolder(7, TestCourses.Bundle(7, "Seven"));

        var first = Gs.Loadlevel(6);
        _world.RunUntil(() => Gs.CurrentBundle is not null, 3);
        var firstBundle = Gs.CurrentBundle!;
        Gs.Loadlevel(7);
        // Checked before another frame runs: the call for course 7 has already stopped the first
        // routine and unloaded its bundle.
        Assert.False(first.IsRunning);
        Assert.False(firstBundle.IsLoaded);
        // Both conditions are awaited, since the scene being active does not yet show that the
        // load has let go of its bundle.
        _world.RunUntil(() => ActiveScene == "g7" && Gs.CurrentBundle is null, 3);
        _world.RunFrames(2);

        Assert.Equal(7, Gs.Currentlvl);
        Assert.True(Has("Seven"));
        Assert.False(Has("Six"));
    }

    [Fact]
    public void A_missing_bundle_or_one_without_scenes_follows_the_rules()
    {
        _world.BootToLobby();
        Load(9);
        Assert.Equal(["AssetBundle not found."], Errors);
        // Nothing was opened, so the lobby stays and the course number keeps its starting value of
        // 0.
        Assert.Equal((1, 0), (_world.ActiveSceneIndex, Gs.Currentlvl));

        PutInDataFolder(8, TestCourses.Zip(("textures/readme.txt", "no scenes here")));
        Load(8);
        Assert.Equal("Scene not found in the AssetBundle", Errors.Last());
        // This bundle does open, so Currentlvl moves to 8 even though no scene follows and the
        // lobby stays.
        Assert.Equal((1, 8), (_world.ActiveSceneIndex, Gs.Currentlvl));
        Assert.Null(Gs.CurrentBundle);

        // File g10 holds the scene of course 11. A scene must match the number asked for, so this
        // load is refused and Currentlvl stays at 8 from the load before.
        PutInDataFolder(10, TestCourses.Bundle(11));
        Load(10);
        Assert.StartsWith("Scene not found in the AssetBundle: no scene of g10 ends with /g10.scene", Errors.Last(), StringComparison.Ordinal);
        Assert.Equal((1, 8), (_world.ActiveSceneIndex, Gs.Currentlvl));
    }

    /// <summary>
    /// Each row gives a label for the failure message, a factory that builds the archive when the
    /// test runs, and a part of the expected error. The rows are tuned to the limits the test sets,
    /// 4096 bytes an entry and a ratio of 20. The 6000 random characters exceed the size but hardly
    /// compress; the 4000 equal characters fit the size but compress far beyond the ratio. The
    /// number 1e999 is valid JSON yet too large for a floating-point value, so it cannot be read as
    /// a finite one.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> HostileBundles => new()
    {
        { "escapes", () => TestCourses.Zip(("../../g9.scene", TestCourses.Scene("X"))), "the entry '../../g9.scene' would escape the archive" },
        { "oversized", () => TestCourses.Zip(("g9.scene", TestCourses.Scene("X")), ("big.bin", RandomText(6000))), "unpacks to 6000 bytes, more than 4096" },
        { "bomb", () => TestCourses.Zip(("g9.scene", TestCourses.Scene("X")), ("pad.bin", new string('\0', 4000))), "a compression bomb" },
        { "unknown kind", () => TestCourses.Zip(("g9.scene", TestCourses.Scene("X", ",{\"kind\":\"ShellCommand\"}"))), "unknown component kind 'ShellCommand'" },
        { "non-finite", () => TestCourses.Zip(("g9.scene", TestCourses.Scene("X", startPosition: "[0,1e999,0]"))), "is not finite" },
        { "loose reference", () => TestCourses.Zip(("g9.scene", TestCourses.Scene("X", ",{\"kind\":\"MapUI\",\"fields\":{\"BotParent\":{\"ref\":\"ghost\"}}}"))), "the reference 'ghost' does not resolve" },
    };

    [Theory]
    [MemberData(nameof(HostileBundles))]
    public void A_hostile_bundle_is_refused_in_one_line_and_the_course_on_screen_plays_on(string why, Func<byte[]> make, string expected)
    {
        _world.BootToLobby();
        // The small limits must be in place before the loads; the good course 7 is loaded under
        // them too, which shows that they do not refuse an ordinary bundle.
        Gs.CourseBundleLimits = new BundleLimits { MaxEntryBytes = 4096, MaxCompressionRatio = 20 };
        PutInDataFolder(7, TestCourses.Bundle(7, "Seven"));
        Load(7);
        // ToList keeps these very objects, so the later check can tell the old course playing on
        // from a rebuilt one with the same names.
        var course = _world.Loop.Scenes.ActiveScene.RootObjects.ToList();

        PutInDataFolder(9, make());
        Load(9);

        var error = Assert.Single(Errors);
        Assert.True(error.StartsWith("Course 9 was refused: bundle g9: ", StringComparison.Ordinal) && error.Contains(expected, StringComparison.Ordinal), $"{why}: {error}");
        Assert.DoesNotContain('\n', error);
        Assert.Equal(("g7", 7), (ActiveScene, Gs.Currentlvl));
        Assert.All(course, o => Assert.True(o.IsAlive));
        Assert.Null(Gs.CurrentBundle);
        // The extra frames would bring out a removal that was merely put off.
        _world.RunFrames(10);
        Assert.True(Has("Seven"));
    }

    [Fact]
    public void A_course_whose_build_fails_is_let_go_and_the_course_on_screen_plays_on()
    {
        _world.BootToLobby();
        PutInDataFolder(7, TestCourses.Bundle(7, "Seven"));
        Load(7);

        // Well formed, so it passes every check, but the component's setter throws: the build itself fails.
        _world.Loop.Services.Get<SceneRegistry>().Kinds.Register<Fragile>();
        // The kind is registered above, so the bundle is not refused for an unknown one; setting
        // Weight to 1 then throws during the build.
        PutInDataFolder(9, TestCourses.Zip(("g9.scene", TestCourses.Scene("X", ",{\"kind\":\"Fragile\",\"fields\":{\"Weight\":1}}"))));
        Load(9);

        Assert.Contains(Errors, e => e.StartsWith("Course 9 could not be shown: ", StringComparison.Ordinal));
        Assert.Equal(("g7", 7), (ActiveScene, Gs.Currentlvl));
        Assert.True(Has("Seven"));
        Assert.Null(Gs.CurrentBundle);
        // The definition of the failed scene must be gone as well, or g9 could still be found by
        // name.
        Assert.Null(_world.Loop.Scenes.FindDefinition("g9"));
    }

    /// <summary>
    /// A component that can be created but not filled: every assignment to Weight throws, which
    /// makes a build fail after the bundle was accepted.
    /// </summary>
    private sealed class Fragile : Component
    {
        public float Weight
        {
            get => 0;
            set => throw new InvalidOperationException($"no weight of {value} holds");
        }
    }

    /// <summary>
    /// Draws printable ASCII from 33 to 126, as the upper bound of Next is exclusive. With 94
    /// symbols a character needs about 6.5 of its 8 bits, so the text stays far below the
    /// compression limit and only its size can be refused. The fixed seed repeats the text.
    /// </summary>
    private static string RandomText(int n)
    {
        var random = new Random(5);
        return new string(Enumerable.Range(0, n).Select(_ => (char)random.Next(33, 127)).ToArray());
    }
}
