using System.Numerics;
using System.Runtime.CompilerServices;
using Cupfall.Engine.Core;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Match;
using Cupfall.Game.Practice;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// A place the monkey is kept on: how to bring the game there (again, when random input has led it away) and
/// whether it is still there. Re-entered when it has been away a few seconds, and now and then anyway, so
/// a whole run is spent on that screen and its pop-ups.
/// </summary>
internal sealed record MonkeyScreen(string Name, Action<GameWorld, int> Enter, Func<GameWorld, bool> IsOn, Func<GameWorld, Vector3?>? Ball = null)
{
    /// <summary>Lobby, shop, each of the lobby's pop-ups (the table list among them), a match and the practice course.</summary>
    public static IReadOnlyList<MonkeyScreen> All { get; } =
    [
        new("lobby", (w, _) => ToLobby(w), InLobby),
        new("shop", (w, _) => { ToLobby(w); DashBoardUI.Inst?.FooterBtnClick(0); w.RunFrames(2); }, w => InLobby(w) && EngineObject.Live(GolfShopUI.Inst) is not null),
        Popup("gift", d => d.GiftUI),
        Popup("free-coins", d => d.FreeCoinsUI),
        Popup("profile", d => d.ProfileUI),
        Popup("chest-running", d => d.ChestRunningUI),
        Popup("chest-finished", d => d.ChestFinishedUI),
        Popup("tables", d => d.SelectionUI),
        Popup("settings", _ => GS.Inst?.SettingUI),
        new("match", StartMatch, w => CanvasManager.Inst is { IsAlive: true } || w.Loop.Scenes.IsLoadPending,
            _ => EngineObject.Live(Match.Ball.Inst)?.Transform.Position),
        new("practice", OpenPractice, w => w.Loop.Scenes.ActiveScene.Name.StartsWith(PracticeScenes.LevelPrefix, StringComparison.Ordinal) || w.Loop.Scenes.IsLoadPending,
            w => w.Loop.FindComponent<BallController>()?.Transform.Position),
    ];

    public static MonkeyScreen Named(string name) =>
        All.FirstOrDefault(s => s.Name == name) ?? throw new ArgumentException($"No monkey screen '{name}'; there are {string.Join(", ", All.Select(s => s.Name))}.");

    /// <summary>Ends a press or drag the monkey left held, and lets the scene answer it (it may move on)
    /// before the screen is entered.</summary>
    private static void LetGo(GameWorld w)
    {
        if (w.Input.PointerHeld)
        {
            w.Input.ReleasePointer(w.Input.PointerPosition);
            w.RunFrames(1);
        }

        w.RunUntil(() => !w.Loop.Scenes.IsLoadPending, 10);
    }

    private static bool InLobby(GameWorld w) => w.ActiveSceneIndex == CupfallGame.LobbySceneIndex && !w.Loop.Scenes.IsLoadPending;

    private static void ToLobby(GameWorld w)
    {
        LetGo(w);
        if (!InLobby(w) || DashBoardUI.Inst is not { IsAlive: true })
        {
            w.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
            w.RunUntil(() => InLobby(w) && DashBoardUI.Inst is { IsAlive: true }, 10);
            w.RunFrames(2);
        }
    }

    /// <summary>The pop-up each world has open for the monkey, so the screen is left when it closes.</summary>
    private static readonly ConditionalWeakTable<GameWorld, GameObject> s_popups = new();

    /// <summary>One of the lobby's pop-ups, opened again when the monkey has closed it for a few seconds.</summary>
    private static MonkeyScreen Popup(string name, Func<DashBoardUI, ObjectTemplate?> template) =>
        new(name, (w, _) =>
        {
            ToLobby(w);
            if (!PopupOpen(w))
            {
                s_popups.AddOrUpdate(w, DashBoardUI.Inst!.OpenPopup(template(DashBoardUI.Inst!))
                    ?? throw new InvalidOperationException($"The lobby has no '{name}' pop-up."));
            }

            w.RunFrames(2);
        }, w => InLobby(w) && PopupOpen(w));

    private static bool PopupOpen(GameWorld w) => s_popups.TryGetValue(w, out var popup) && popup.IsAlive && popup.ActiveInHierarchy;

    private static void StartMatch(GameWorld w, int entry)
    {
        LetGo(w);
        if (CanvasManager.Inst is { IsAlive: true })
        {
            return;
        }

        MatchSeating.SeatMatch(w.Gs);
        var load = w.Gs.Loadlevel(w.Gs.DrawNextCourse());
        w.RunUntil(() => !load.IsRunning && !w.Loop.Scenes.IsLoadPending && CanvasManager.Inst is { IsAlive: true }, 30);
    }

    private static void OpenPractice(GameWorld w, int entry)
    {
        LetGo(w);
        w.Loop.Scenes.LoadScene(PracticeScenes.Menu);
        w.RunUntil(() => w.Loop.Scenes.ActiveScene.Name == PracticeScenes.Menu && !w.Loop.Scenes.IsLoadPending, 10);
        w.RunFrames(2);
        // Every course open to the monkey, one after another.
        LevelManager.PlayerLevel = PracticeScenes.LevelCount;
        LevelManager.LoadLevel(1 + entry % PracticeScenes.LevelCount);
        w.RunUntil(() => w.Loop.Scenes.ActiveScene.Name.StartsWith(PracticeScenes.LevelPrefix, StringComparison.Ordinal) && !w.Loop.Scenes.IsLoadPending, 10);
        w.RunFrames(2);
    }
}
