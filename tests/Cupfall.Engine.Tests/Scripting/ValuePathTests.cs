/*
 * Checks how a dotted text path is resolved to a value and how a path that fails is reported. The
 * static fixture class holds an object graph behind its field Inst, and the tests pass paths into
 * it to a ValuePath built over this assembly. Good paths are compared through ValuePath.Format,
 * bad ones by a piece of the ScriptException message.
 */
using Cupfall.Engine.Scripting;

namespace Cupfall.Engine.Tests.Scripting;

public static class ValuePathFixture
{
    public static Session? Inst = new();

    public sealed class Session
    {
        public Profile _Playerinfo = new();
        public List<Profile> Players = [new() { Username = "A" }, new() { Username = "B" }];
        public bool Ready => true;
        public int[] Scores = [3, 4];
        /// <summary>
        /// Not assigned, so it stays null: as the last step it reads as "null", while a further
        /// step such as ".Username" is an error.
        /// </summary>
        public Profile? Missing;
    }

    public sealed class Profile
    {
        public string Username = "Guest42";
        public double Coins = 10000;
        public float Ratio = 0.5f;
    }
}

public sealed class ValuePathTests
{
    private readonly ValuePath _values = new([typeof(ValuePathTests).Assembly]);

    /// <summary>
    /// A type is found by its bare name or with its namespace in front, so both Players.Count paths
    /// give 2.
    /// </summary>
    [Theory]
    [InlineData("ValuePathFixture.Inst._Playerinfo.Coins", "10000")]
    [InlineData("ValuePathFixture.Inst._Playerinfo.Ratio", "0.5")]
    [InlineData("ValuePathFixture.Inst._Playerinfo.Username", "Guest42")]
    [InlineData("ValuePathFixture.Inst.Players.Count", "2")]
    [InlineData("ValuePathFixture.Inst.Players[1].Username", "B")]
    [InlineData("ValuePathFixture.Inst.Scores[0]", "3")]
    [InlineData("ValuePathFixture.Inst.Ready", "true")]
    [InlineData("ValuePathFixture.Inst.Missing", "null")]
    [InlineData("Cupfall.Engine.Tests.Scripting.ValuePathFixture.Inst.Players.Count", "2")]
    public void A_dotted_path_reads_public_members_and_list_entries(string path, string expected) =>
        Assert.Equal(expected, ValuePath.Format(_values.Evaluate(path)));

    /// <summary>
    /// Players holds two entries, so index 5 is past the end. An index has to be a number, which is
    /// why "[x]" is refused.
    /// </summary>
    [Theory]
    [InlineData("ValuePathFixture.Inst.Players[5].Username", "out of range")]
    [InlineData("ValuePathFixture.Inst.Missing.Username", "is null")]
    [InlineData("ValuePathFixture.Inst.Secret", "no public member 'Secret'")]
    [InlineData("NoSuchType.Inst", "no public type")]
    [InlineData("ValuePathFixture.Inst.Players[x]", "not a member name")]
    public void A_path_that_leads_nowhere_says_where_it_stopped(string path, string message)
    {
        var e = Assert.Throws<ScriptException>(() => _values.Evaluate(path));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
