using System.Text;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>Script files a new user or a hostile one may hand over: the console tells what is wrong in one
/// short, plain line, whatever the file holds.</summary>
public sealed class HostileScriptFileTests
{
    [Theory]
    // A line of five million characters: once printed in full to the terminal.
    [InlineData("long.script", "line 2: unknown command 'xxxxxxxx")]
    // A program's bytes: control bytes once reached the terminal raw.
    [InlineData("binary.script", "line 1: unknown command '\\x7FELF\\x02\\x01\\x1B[2J\\x07\\x00")]
    // The file's name is outside text too.
    [InlineData("clear\u001b[2J.script", "clear\\x1B[2J.script: line 1: unknown command 'jump'")]
    public void A_script_that_cannot_be_read_is_told_in_one_short_line_without_control_characters(string name, string told)
    {
        using var scratch = new TempFolder();
        var script = scratch.File(name);
        // Made here, not in the test's data: five megabytes in a case's arguments weigh on every test run.
        File.WriteAllBytes(script, name switch
        {
            "long.script" => Encoding.UTF8.GetBytes("wait 1\n" + new string('x', 5_000_000) + "\n"),
            "binary.script" => [0x7F, (byte)'E', (byte)'L', (byte)'F', 0x02, 0x01, 0x1B, (byte)'[', (byte)'2', (byte)'J', 0x07, 0x00, 0x9B],
            _ => Encoding.UTF8.GetBytes("jump\n"),
        });

        var (code, errors) = Run(scratch, script);

        Assert.Equal(AppRunner.ExitUsage, code);
        var line = Assert.Single(errors.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(told, line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1, 1000);
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void A_folder_given_as_the_script_says_it_is_a_folder()
    {
        using var scratch = new TempFolder();
        var folder = scratch.File("scripts");
        Directory.CreateDirectory(folder);

        var (code, errors) = Run(scratch, folder);

        Assert.Equal(AppRunner.ExitUsage, code);
        Assert.Equal($"cupfall: cannot run script {folder}: it is a folder, not a script file", errors.Trim());
    }

    [Fact]
    public void A_failing_line_with_a_huge_argument_is_reported_cut_and_escaped()
    {
        using var scratch = new TempFolder();
        var script = scratch.File("huge-arg.script");
        File.WriteAllText(script, "wait-scene 1 10\nexpect-text \"\u001b[31m" + new string('z', 200_000) + "\"\n");

        var (code, errors) = Run(scratch, script);

        Assert.Equal(AppRunner.ExitScriptFailed, code);
        var failure = Assert.Single(errors.Split('\n'), l => l.Contains("Script failed at huge-arg.script:2: expect-text", StringComparison.Ordinal));
        Assert.InRange(failure.Length, 1, 3000);
        Assert.Contains("\\x1B[31mzzz", failure, StringComparison.Ordinal);
        Assert.Contains("characters)", failure, StringComparison.Ordinal);
        Assert.DoesNotContain(errors, c => char.IsControl(c) && c is not '\n' and not '\r');
    }

    private static (int Code, string Errors) Run(TempFolder scratch, string script)
    {
        var stderr = new StringWriter();
        var code = AppRunner.Run(new AppOptions { Headless = true, DataDir = scratch.File("data"), Seed = 7, ScriptFile = script }, TextWriter.Null, stderr);
        return (code, stderr.ToString());
    }
}
