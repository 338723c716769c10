using System.Text;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

/// <summary>The lobby built during the splash: nothing of it runs early, and the lobby that opens is the one built
/// then, the same as a lobby built as it opens.</summary>
public sealed class PreparedLobbyTests
{
    [Fact]
    public void The_splash_builds_the_lobby_switched_off_and_the_lobby_scene_opens_with_those_objects()
    {
        using var world = new GameWorld(seed: 3);
        world.Boot();
        world.RunFrames(20);
        Assert.Equal(CupfallGame.StartupSceneIndex, world.ActiveSceneIndex);
        var holder = Assert.Single(world.Loop.Scenes.ActiveScene.RootObjects, o => o.Name == "PreparedLobby");
        Assert.False(holder.ActiveSelf);
        var built = holder.GetComponentsInChildren<DashBoardUI>(includeInactive: true).Single();
        Assert.Null(DashBoardUI.Inst);
        Assert.DoesNotContain(world.Loop.Ui.Canvases, c => c.Name == "LobbyCanvas");

        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 5);
        Assert.Same(built, DashBoardUI.Inst);
        Assert.False(holder.IsAlive);
        world.RunFrames(30);

        // A lobby whose prepared objects were lost before the switch is built as it opens: the very same screen.
        using var unprepared = new GameWorld(seed: 3);
        unprepared.Boot();
        unprepared.RunFrames(20);
        GameObject.Destroy(unprepared.Loop.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "PreparedLobby"));
        unprepared.RunUntil(() => unprepared.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 5);
        Assert.NotNull(DashBoardUI.Inst);
        unprepared.RunFrames(30);
        Assert.Equal(Describe(unprepared), Describe(world));
    }

    /// <summary>Every object of the active scene, in order: its name, whether it is on, its components and where
    /// the last layout put it, and every text shown.</summary>
    private static string Describe(GameWorld world)
    {
        var text = new StringBuilder();
        foreach (var root in world.Loop.Scenes.ActiveScene.RootObjects)
        {
            Describe(root.Transform, 0, text);
        }

        return text.ToString();
    }

    private static void Describe(Transform t, int depth, StringBuilder text)
    {
        var obj = t.GameObject;
        text.Append(' ', depth * 2).Append(obj.Name).Append(obj.ActiveSelf ? "" : " (off)").Append(':');
        foreach (var c in obj.Components)
        {
            text.Append(' ').Append(c.GetType().Name);
            if (c is Label label)
            {
                text.Append(" \"").Append(label.Text).Append('"');
            }
            else if (c is RectTransform rect && rect.IsVisible)
            {
                text.Append(' ').Append(rect.ScreenRect);
            }
        }

        text.AppendLine();
        foreach (var child in t.Children)
        {
            Describe(child, depth + 1, text);
        }
    }
}
