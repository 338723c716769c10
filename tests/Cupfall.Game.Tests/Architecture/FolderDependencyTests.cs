/*
 * Fails when folders of the game project depend on each other in a ring, directly or through
 * others. One test finds the project on disk, has FolderGraph read its sources and expects no
 * cycles. The other feeds FolderGraph small made-up sources and compares the cycles it finds with
 * the expected ones, so a walk that missed those links would show.
 */
namespace Cupfall.Game.Tests.Architecture;

/// <summary>The game's folders use each other one way: session and services at the bottom, then the screens,
/// then the match, matchmaking, economy and practice, then the lobby and start-up that put them together.</summary>
public sealed class FolderDependencyTests
{
    /// <summary>
    /// Climbs from the test output folder until it meets the solution file, so the build
    /// configuration and working directory do not matter. Above the root, Parent is null, the loop
    /// ends and the method throws.
    /// </summary>
    private static string GameProjectFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "Cupfall.Game");
            }
        }

        throw new DirectoryNotFoundException("Cupfall.slnx not found above the test folder.");
    }

    [Fact]
    public void No_two_game_folders_use_each_other_even_through_others()
    {
        var graph = FolderGraph.Read(GameProjectFolder());

        // The walk sees the real project: the lobby's use of the economy is there to be found.
        Assert.NotEmpty(graph.Evidence("Screens/Lobby", "Economy"));
        var cycles = graph.Cycles();
        // The message names each ring and, through Describe, the files behind each link.
        Assert.True(cycles.Count == 0,
            "Folders that use each other (move the shared piece down, or give the lower folder an interface or event the upper one fills in):\n"
            + string.Join("\n", cycles.Select(c => $"{string.Join(" <-> ", c)}\n{graph.Describe(c)}")));
    }

    /// <summary>
    /// Each case holds a label, the source texts and the expected cycles: folders sorted and joined
    /// by commas, cycles by semicolons, empty for none. Economy.Shop counts as Economy, so in the
    /// last case those two files add no link at all.
    /// </summary>
    public static TheoryData<string, string[], string> Sources => new()
    {
        {
            "two folders importing each other",
            ["namespace Cupfall.Game.Economy;\nusing Cupfall.Game.Screens.Lobby;\nclass A {}", "namespace Cupfall.Game.Screens.Lobby;\nusing Cupfall.Game.Economy.Shop;\nclass B {}"],
            "Economy,Screens/Lobby"
        },
        {
            "a ring of three, one link a qualified name in code",
            ["namespace Cupfall.Game.Session;\nusing Cupfall.Game.Services.Native;", "namespace Cupfall.Game.Services.Native;\nusing static Cupfall.Game.Screens.Common.Widgets;", "namespace Cupfall.Game.Screens.Common;\nclass C { object g = Cupfall.Game.Session.GS.Inst; }"],
            "Screens/Common,Services/Native,Session"
        },
        {
            "an alias and a file-scoped block namespace",
            ["namespace Cupfall.Game.Match\n{\n using Menu = Cupfall.Game.Screens.Menu.MenuUI;\n}", "namespace Cupfall.Game.Screens.Menu;\nusing Cupfall.Game.Match;"],
            "Match,Screens/Menu"
        },
        {
            "one way only, and subfolders of one folder using each other",
            ["namespace Cupfall.Game.Screens.Lobby;\nusing Cupfall.Game.Session;", "namespace Cupfall.Game.Economy.Shop;\nusing Cupfall.Game.Economy;", "namespace Cupfall.Game.Economy;\nusing Cupfall.Game.Economy.Shop;"],
            ""
        },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_walk_finds_folders_that_reach_each_other(string situation, string[] files, string expected)
    {
        // The paths f0.cs, f1.cs serve only as evidence; the folders come from the namespace
        // lines.
        var graph = FolderGraph.FromSources(files.Select((text, i) => ($"f{i}.cs", text)));

        Assert.False(string.IsNullOrEmpty(situation));
        Assert.Equal(expected, string.Join(";", graph.Cycles().Select(c => string.Join(",", c))));
    }
}
