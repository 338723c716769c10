/*
 * Shows that commands added by a game behave like built-in ones in parsing, waiting, failing and
 * clicking. The constructor registers three commands whose actions work on the fields of the test,
 * such as the raised flags and the noted marks. Run parses a script against that table, attaches a
 * runner to the world's loop and steps frames until a quit is requested, after which the tests
 * read the marks, the error text and the exit code. A command has two stages: its arguments are
 * read at parse time, and its action runs later, inside the loop.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Scripting;
using Cupfall.Engine.Storage;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Scripting;

/// <summary>
/// Scripts reach this by name, because Run gives ValuePath this test assembly to search. Its getter
/// throws, which lets expect-value and wait-value meet a failing read.
/// </summary>
public static class ThrowingValueFixture
{
    public static int Broken => throw new InvalidOperationException("the course is not loaded");
}

/// <summary>A world object a game makes clickable, as a ball or a flag would be.</summary>
internal sealed class FlagTarget : Component, IPointerTarget
{
    public bool Clickable { get; set; } = true;
    public bool CanBeClicked => Clickable;
    /// <summary>
    /// Differs from the object's name, Flag, so a click by caption and a click by name can be told
    /// apart.
    /// </summary>
    public string? Caption => "Hole 3";
    /// <summary>
    /// Given in screen pixels: the probe hears 320,90 unscaled on the 640 by 360 screen.
    /// </summary>
    public Vector2 ClickPoint => new(320, 90);
}

/// <summary>Commands a game adds to the script table, run through the same runner as the engine's own.</summary>
public sealed class GameScriptCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TestWorld _world = new(screenSize: new Vector2(640, 360));
    private readonly StringWriter _errors = new();
    private readonly HashSet<string> _raised = [];
    private readonly List<string> _marks = [];
    /// <summary>
    /// Needs to be a fresh table for each test, since the constructor registers the same names
    /// again and a taken name is refused.
    /// </summary>
    private readonly ScriptCommandRegistry _verbs = ScriptCommandRegistry.CreateDefault();

    private sealed record FlagWait(string Flag, float Timeout);

    public GameScriptCommandTests()
    {
        // The first lambda turns the words into a FlagWait while parsing, so a missing name or a
        // bad timeout stops the script before it starts. The second returns a wait that the runner
        // polls; without a timeout argument it gives up after 5 seconds.
        _verbs.Register(ScriptVerb.Create("wait-flag", "wait-flag NAME [TIMEOUT_S]", "wait until the game raises a flag",
            a => new FlagWait(a.Word(0, "a flag name"), a.OptionalNumber(1, "timeout", 5)),
            (context, wait) => context.WaitUntil(() => _raised.Contains(wait.Flag), wait.Timeout, () => $"flag {wait.Flag} was not raised within {wait.Timeout} s")));
        _verbs.Register(ScriptVerb.Create("mark", "mark TEXT", "note a mark", a => a.Text, (context, text) =>
        {
            // Stamps the text with game time to one decimal, so a mark shows when its line ran as
            // well as that it ran.
            _marks.Add($"{text}@{context.Loop.Time.Time:0.0}");
            // Null means there is nothing to wait for, so the script can go on to its next line.
            return null;
        }));
        _verbs.Register(ScriptVerb.Create<object?>("explode", "explode", "a command whose action throws", _ => null,
            (_, _) => throw new InvalidOperationException("no ball in play")));
    }

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Parsing happens while the runner's arguments are evaluated, so a bad script throws here
    /// before a runner exists. The step count is capped at 1000 frames.
    /// </summary>
    private ScriptRunner Run(string script)
    {
        var runner = new ScriptRunner(_world.Loop, new ScriptEnvironment
        {
            Input = _world.Input,
            Preferences = PreferencesStore.Open(_folder.File("prefs.json"), _world.Log),
            LogHistory = _world.Log,
            Values = new ValuePath([typeof(GameScriptCommandTests).Assembly]),
            Output = TextWriter.Null,
            Errors = _errors,
        }, ScriptParser.Parse(script, _verbs), "game.script");
        _world.StepUntil(() => _world.Loop.QuitRequested, 1000);
        return runner;
    }

    [Fact]
    public void A_registered_command_waits_on_its_condition_before_the_next_line_runs()
    {
        // Raised at 0.5 s, well inside the 2 s timeout, so the second mark must carry 0.5 and not
        // 0.0 or 2.0.
        _world.Loop.Scheduler.Schedule(() => _raised.Add("tee-off"), 0.5);

        var runner = Run("mark start\nwait-flag tee-off 2\nmark after");

        Assert.False(runner.Failed, _errors.ToString());
        Assert.Equal(["start@0.0", "after@0.5"], _marks);
    }

    [Theory]
    [InlineData("wait-flag", "line 2: 'wait-flag' needs a flag name (argument 1)")]
    [InlineData("wait-flag tee-off soon", "line 2: timeout 'soon' is not a number")]
    [InlineData("jump", "line 2: unknown command 'jump'")]
    public void Its_arguments_are_checked_at_load_time_with_the_line_number(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("mark a\n" + line, _verbs));

        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("wait-flag never 0.5", "flag never was not raised within 0.5 s")]
    [InlineData("explode", "InvalidOperationException: no ball in play")]
    [InlineData("expect-value ThrowingValueFixture.Broken 1", "ThrowingValueFixture.Broken threw InvalidOperationException: the course is not loaded")]
    [InlineData("wait-value ThrowingValueFixture.Broken 1", "the course is not loaded")]
    public void A_failing_or_throwing_line_fails_with_its_line_number_and_the_game_goes_on(string line, string why)
    {
        // Ticks along with the game, to show below that frames still run after the script has
        // failed.
        var recorder = _world.Record("Ticker");

        var runner = Run("mark a\n" + line + "\nmark never");

        Assert.True(runner.Failed);
        Assert.Equal(1, _world.Loop.ExitCode);
        Assert.Contains($"game.script:2: {line}: ", _errors.ToString(), StringComparison.Ordinal);
        Assert.Contains(why, _errors.ToString(), StringComparison.Ordinal);
        // One failure gives one line of text; a second report or a stack trace would add more.
        Assert.Single(_errors.ToString().Trim().Split('\n'));
        Assert.Equal(["a@0.0"], _marks);
        var updates = recorder.Updates;
        // Steps on although a quit was already requested: the failure stopped the script, not the
        // loop.
        _world.Step(3);
        Assert.Equal(updates + 3, recorder.Updates);
    }

    [Fact]
    public void A_name_already_taken_is_refused()
    {
        var e = Assert.Throws<InvalidOperationException>(() =>
            _verbs.Register(ScriptVerb.Create<object?>("wait", "wait", "again", _ => null, (_, _) => null)));

        Assert.Contains("'wait' is already registered", e.Message, StringComparison.Ordinal);
        // The listing of commands includes the usage text given at registration.
        Assert.Contains("wait-flag NAME [TIMEOUT_S]", _verbs.Describe(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("click Flag", true)]
    [InlineData("click Hole 3", true)]
    [InlineData("click Flag", false)]
    public void Click_finds_a_pointer_target_the_game_placed_by_name_or_caption(string line, bool clickable)
    {
        _world.Spawn("Flag").AddComponent<FlagTarget>().Clickable = clickable;
        var probe = _world.Spawn("Probe").AddComponent<InputProbe>();

        var runner = Run(line);

        Assert.Equal(!clickable, runner.Failed);
        // A refused click must send no input at all, not even a press.
        Assert.Equal(clickable ? ["press 320,90", "release 320,90"] : [], probe.Heard);
    }
}
