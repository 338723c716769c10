/*
 * Runs whole scripts against a small user interface and checks what the game receives, prints and
 * reports. The constructor builds a world with three buttons, a preference store and a probe that
 * writes down the input it hears. Run parses a script, attaches a runner to the loop and steps
 * frames until a quit is requested; the tests then compare the probe's entries, the click count,
 * the two text writers and the exit code. Script coordinates are in a reference frame of twice the
 * screen's size, so the positions heard are half of those written.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Scripting;
using Cupfall.Engine.Storage;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Scripting;

/// <summary>Hears input the way game code does, through the frame's input state.</summary>
internal sealed class InputProbe : Component
{
    public List<string> Heard { get; } = [];

    /// <summary>
    /// The checks are independent, so one frame can add several entries, in the order press,
    /// release, key, text. Moves are not noted. Positions are in screen pixels, rounded to whole
    /// numbers.
    /// </summary>
    protected override void Update()
    {
        if (Input.PointerPressed)
        {
            Heard.Add($"press {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}");
        }

        if (Input.PointerReleased)
        {
            Heard.Add($"release {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}");
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Heard.Add("key Escape");
        }

        if (Input.TypedText.Length > 0)
        {
            Heard.Add($"type {Input.TypedText}");
        }
    }
}

public sealed class ScriptRunnerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestWorld _world;
    private readonly PreferencesStore _prefs;
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();
    private readonly InputProbe _probe;
    private int _clicks;

    public ScriptRunnerTests()
    {
        // Half the reference size, so every reference coordinate must be scaled to reach the screen.
        _world = new TestWorld(screenSize: new Vector2(640, 360));
        _prefs = PreferencesStore.Open(_folder.File("prefs.json"), _world.Log);
        // The quotes in the value matter: the tests match them with a pattern and expect them to
        // be printed unchanged.
        _prefs.SetString("NewProfileData", "{\"Coins\":10000}");
        var canvas = Ui.CreateCanvas("Canvas");
        // The offset sets the corner and not the centre: 100 + 200 / 2 and 100 + 80 / 2 give the
        // centre (200, 140).
        Ui.CreateButton("PlayButton", canvas, "Play now", Color.White, () => _clicks++).At(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 80));
        // The twins share a caption but not a name, so a click on "Same" is ambiguous. They are
        // 100 wide and 200 apart, so neither covers the other.
        Ui.CreateButton("Twin1", canvas, "Same", Color.White).At(new Vector2(1, 1), new Vector2(-300, -100), new Vector2(100, 50));
        Ui.CreateButton("Twin2", canvas, "Same", Color.White).At(new Vector2(1, 1), new Vector2(-100, -100), new Vector2(100, 50));
        _probe = _world.Spawn("Probe").AddComponent<InputProbe>();
    }

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// A parse error throws out of this method; a failure while running is left in the returned
    /// runner and in the error text. The frame cap keeps a stuck script from looping for ever.
    /// </summary>
    private ScriptRunner Run(string script, int maxFrames = 2000)
    {
        var runner = new ScriptRunner(_world.Loop, Environment(), ScriptParser.Parse(script), "test.script");
        _world.StepUntil(() => _world.Loop.QuitRequested, maxFrames);
        return runner;
    }

    /// <summary>
    /// Both writers are fields, so a test can read them after the run. The assembly passed to
    /// ValuePath is where names such as ValuePathFixture are looked up.
    /// </summary>
    private ScriptEnvironment Environment() => new()
    {
        Input = _world.Input,
        Preferences = _prefs,
        LogHistory = _world.Log,
        Values = new ValuePath([typeof(ScriptRunnerTests).Assembly]),
        Output = _output,
        Errors = _errors,
    };

    [Fact]
    public void Click_presses_and_releases_through_the_player_input_path_at_the_control_centre()
    {
        // The first line finds the button by its caption, spaces included and without quotes, the
        // second by its object name.
        var runner = Run("click Play now\nclick PlayButton");

        Assert.False(runner.Failed, _errors.ToString());
        Assert.Equal(2, _clicks);
        // The button's centre is (200, 140) in the reference frame: (100, 70) on a half-size screen.
        Assert.Equal(["press 100,70", "release 100,70", "press 100,70", "release 100,70"], _probe.Heard);
        Assert.Equal(0, _world.Loop.ExitCode);
    }

    [Fact]
    public void Pointer_key_and_typing_commands_arrive_as_input_in_the_reference_frame()
    {
        var runner = Run("press 200 100\nmove 400 200\nrelease 400 200\nkey esc\ntype Hi there");

        Assert.False(runner.Failed, _errors.ToString());
        // The move leaves no entry of its own but shows in the release, at half of 400,200. The
        // text arrives whole in a single frame, as one entry.
        Assert.Equal(["press 100,50", "release 200,100", "key Escape", "type Hi there"], _probe.Heard);
    }

    [Fact]
    public void Drag_moves_the_held_pointer_over_its_duration_then_releases()
    {
        var start = _world.Time.Time;
        // Goes from corner to corner of the reference frame, so the release must land on the far
        // corner of the screen, 640,360.
        var runner = Run("drag 0 0 1280 720 0.5");

        Assert.False(runner.Failed, _errors.ToString());
        Assert.Equal(["press 0,0", "release 640,360"], _probe.Heard);
        // The drag takes its 0.5 s of game time, with 0.1 s to spare for the frames around it.
        Assert.InRange(_world.Time.Time - start, 0.5f, 0.6f);
    }

    [Fact]
    public void Waits_last_game_seconds_and_prints_go_to_standard_output()
    {
        var start = _world.Time.Time;
        var runner = Run("wait 1.5\nprint-pref NewProfileData\nprint-pref Absent\nexpect-pref NewProfileData /\"Coins\":10000/");

        Assert.False(runner.Failed, _errors.ToString());
        // A wait may overrun by a few frames but must not end early.
        Assert.InRange(_world.Time.Time - start, 1.5f, 1.55f);
        // An absent preference prints as an empty value and does not fail the script.
        Assert.Equal("NewProfileData={\"Coins\":10000}\nAbsent=\n", _output.ToString().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("click Same", "2 controls are named or labelled \"Same\"")]
    [InlineData("click Missing", "no visible, interactable control")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("screenshot ../escape", "may hold only letters")]
    [InlineData("expect-pref NewProfileData /\"Coins\":5/", "expected /\"Coins\":5/")]
    [InlineData("wait-value ValuePathFixture.Inst._Playerinfo.Coins 5 0.5", "did not become 5 within 0.5 s (it is 10000)")]
    public void A_failing_command_stops_the_run_with_exit_code_1_and_says_why(string line, string why)
    {
        var runner = Run("wait 0.1\n" + line + "\nquit");

        Assert.True(runner.Failed);
        Assert.Equal(1, _world.Loop.ExitCode);
        Assert.Contains("test.script:2:", _errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(why, _errors.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("covered")]
    public void Only_a_visible_interactable_control_can_be_clicked(string how)
    {
        var play = _world.Loop.FindObject(o => o.Name == "PlayButton")!;
        switch (how)
        {
            case "hidden":
                // The object stays active and merely shrinks to nothing, so being active is not
                // enough to count as visible.
                play.Transform.LocalScale = Vector3.Zero;
                break;
            case "disabled":
                play.GetComponent<Button>()!.Interactable = false;
                break;
            case "covered":
                // A group that is not interactable takes the button out of reach.
                play.AddComponent<CanvasGroup>().Interactable = false;
                break;
        }

        var runner = Run("click Play now");

        Assert.True(runner.Failed);
        Assert.Equal(0, _clicks);
        // Each of the three states gives this same message, and the button's handler does not run.
        Assert.Contains("no visible, interactable control", _errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null reason marks the row in which the click has to succeed.
    /// </summary>
    [Theory]
    [InlineData("click Play now", "\"Play now\" cannot be clicked: it is covered by 'Backdrop'")]
    // "Same" captions two buttons beneath and one on the pop-up: only the pop-up's can be reached.
    [InlineData("click Same", null)]
    public void A_control_under_a_pop_up_is_refused_and_one_on_the_pop_up_is_clicked(string line, string? why)
    {
        // The higher sort order puts this canvas above the constructor's, and its full-size
        // backdrop then covers every button there.
        var popUp = Ui.CreateCanvas("PopUpCanvas", sortOrder: 10);
        Ui.CreateImage("Backdrop", popUp, Color.FromBytes(0, 0, 0, 160)).Fill();
        var popUpClicks = 0;
        // The third control with this caption. Three matches would be ambiguous, but the backdrop
        // puts the twins out of reach, so one remains.
        Ui.CreateButton("PopUpSame", popUp, "Same", Color.White, () => popUpClicks++).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));

        var runner = Run(line);

        Assert.Equal(why is not null, runner.Failed);
        Assert.Equal(0, _clicks);
        Assert.Equal(why is null ? 1 : 0, popUpClicks);
        // With no reason given this looks for an empty string, which any text contains, so the
        // check only bites in the failing row.
        Assert.Contains(why ?? "", _errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows end in different ways: a plain wait has no timeout and stops at the 10 s limit on
    /// real time, while wait-value stops at its own 3 s, which must therefore also run on real
    /// time.
    /// </summary>
    [Theory]
    [InlineData("wait 2", "game time has stood still for 10 s of real time (time scale 0")]
    [InlineData("wait-value ValuePathFixture.Inst._Playerinfo.Coins 5 3", "did not become 5 within 3 s")]
    public void A_wait_cannot_hang_while_game_time_stands_still(string line, string why)
    {
        _world.Time.TimeScale = 0;
        // Measured in real time, since game time does not move at a scale of 0.
        var start = _world.Time.RealtimeSinceStartup;

        var runner = Run(line);

        Assert.True(runner.Failed);
        Assert.Contains(why, _errors.ToString(), StringComparison.Ordinal);
        // Failed soon after the guard, not at the test's frame cap.
        Assert.InRange(_world.Time.RealtimeSinceStartup - start, 2.9, 10.2);
    }

    [Theory]
    [InlineData("wait 0.1\nwait 100\nquit", true)]
    [InlineData("wait 0.1\nquit", false)]
    public void A_run_ended_from_outside_before_the_script_is_done_fails(string script, bool endsHalfWay)
    {
        // Made without Run, because the longer script must still be waiting when it is cut off and
        // would not request a quit by then.
        var runner = new ScriptRunner(_world.Loop, Environment(), ScriptParser.Parse(script), "long.script");
        // Thirty frames get past the 0.1 s wait but come nowhere near 100 s, so one script is
        // halfway and the other has finished.
        _world.Step(30);

        // Asks the runner to take note of the end and returns whether it cut the script short. The
        // call comes first because it is what sets Failed and writes the message; after a finished
        // script it changes neither.
        Assert.Equal(endsHalfWay, runner.EndedFromOutside("SIGTERM"));
        Assert.Equal(endsHalfWay, runner.Failed);
        Assert.Equal(endsHalfWay ? "script failed at long.script:2: wait 100: the run was ended by SIGTERM before the script finished\n" : "",
            _errors.ToString().ReplaceLineEndings("\n"));
    }
}
