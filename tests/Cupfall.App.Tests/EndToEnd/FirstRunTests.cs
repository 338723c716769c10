/*
 * Checks how the player's profile is created, stored and read back, by running the headless game
 * on a data folder and parsing the preferences its script prints. One test runs the game twice on
 * one folder to show that the guest of the first run survives. The other plants unreadable text
 * first and expects a new guest, with the old text kept under a second key.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Cupfall.App.Tests.Support;
using Cupfall.Tools;

namespace Cupfall.App.Tests.EndToEnd;

public sealed class FirstRunTests
{
    private const string PrintProfile =
        """
        wait-scene 1 10
        print-pref NewProfileData
        print-pref sound
        print-pref vibrate
        print-pref music
        quit
        """;

    [Fact]
    public void First_run_stores_a_guest_profile_and_a_second_run_reads_it_back()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");

        var first = AppRun.Headless(data, PrintProfile, scratch, seed: 11);
        Assert.True(first.ExitCode == 0, first.Errors);

        var profile = first.Printed("NewProfileData");
        Assert.NotNull(profile);
        Assert.Matches(new Regex("""^\{"ID":0,"Username":"Guest\d+","Coins":10000,"Diamonds":250,"profileUrl":"","profilePic":\{"instanceID":-?\d+\},"ISBot":false,"ScoreData":\{"HitCounter":0,"WinCounter":0\}\}$"""), profile);
        // The range drops the five letters of the prefix, so "Guest523" is parsed as 523; InRange
        // then accepts both of its bounds.
        var number = int.Parse(JsonDocument.Parse(profile!).RootElement.GetProperty("Username").GetString()!["Guest".Length..]);
        Assert.InRange(number, 100, 1998);

        // The switches are written at quit, so the run after shows them.
        var second = AppRun.Headless(data, PrintProfile, scratch, seed: 99);
        Assert.True(second.ExitCode == 0, second.Errors);
        // A switch that was not printed becomes an empty string, which fails the pattern like any
        // other wrong value.
        foreach (var key in new[] { "sound", "vibrate", "music" })
        {
            Assert.Matches("^[01]$", second.Printed(key) ?? "");
        }

        // The two runs use different seeds, 11 and 99, so an equal name points to a stored profile
        // and not to the same random draw repeated.
        Assert.Equal(Name(profile!), Name(second.Printed("NewProfileData")!));
        Assert.Equal(10000, JsonDocument.Parse(second.Printed("NewProfileData")!).RootElement.GetProperty("Coins").GetDouble());
    }

    [Fact]
    public void A_stored_profile_that_is_not_json_gives_a_fresh_guest_and_keeps_the_bad_text()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        // The bad text is stored before the game first starts on this folder, and the tool's exit
        // code proves that it was.
        Assert.Equal(0, PrefsTool.Run(["set", "NewProfileData", "{not json at all", "--data-dir", data], TextWriter.Null, TextWriter.Null));

        var run = AppRun.Headless(data,
            """
            wait-scene 1 10
            expect-text Guest
            expect-log could not be read
            expect-pref NewProfileData.damaged {not json at all
            print-pref NewProfileData
            quit
            """, scratch);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("[WARN]", run.Errors, StringComparison.Ordinal);
        Assert.StartsWith("Guest", Name(run.Printed("NewProfileData")!), StringComparison.Ordinal);
    }

    private static string Name(string profileJson) =>
        JsonDocument.Parse(profileJson).RootElement.GetProperty("Username").GetString()!;
}
