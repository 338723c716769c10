using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Lobby;

/// <summary>
/// The home page: the player's picture, name, coins and diamonds, the chest slots, and the buttons for play,
/// leaderboard, profile and free coins. Each time it is made it gives the inventory a chance to grant a chest
/// and then builds one slot element per stored chest.
/// </summary>
public sealed class HomeUI : Component
{
    private static readonly LoopStatic<HomeUI> s_inst = new();

    /// <summary>The live home page; a new one always takes over.</summary>
    public static HomeUI? Inst => s_inst.Value;

    /// <summary>The chest places in slot order; each place's object name is its slot number.</summary>
    public RectTransform[] chestParent = [];

    public Image? profilePic;
    public Label? userName;
    public Label? userCoins;
    public Label? userDiamonds;

    /// <summary>The slot elements built at start, in place order.</summary>
    public List<ChestSlots> Slots { get; } = [];

    protected override void Awake() => s_inst.Set(Loop, this);

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void OnEnable()
    {
        GS.onUpdateUserData += SetPlayerData;
        // Shown again, the page catches up with what changed while it was hidden.
        SetPlayerData();
    }

    protected override void OnDisable() => GS.onUpdateUserData -= SetPlayerData;

    protected override void Start()
    {
        if (EngineObject.Live(ChestManager.Inst) is { } chests)
        {
            chests.AddChestData();
            BuildSlots(chests);
        }

        SetPlayerData();
    }

    public void SetPlayerData() => PlayerSummary.Show(profilePic, userName, userCoins, userDiamonds);

    /// <summary>The play button: opens table selection (its command text is ignored).</summary>
    public void onPlayOptionClick(string str) => EngineObject.Live(DashBoardUI.Inst)?.OpenPopup(DashBoardUI.Inst?.SelectionUI);

    public void onUiClick(string str)
    {
        var dashboard = EngineObject.Live(DashBoardUI.Inst);
        switch (str)
        {
            case "leaderboard":
                EngineObject.Live(LeaderboardManager.Inst)?.AuthenticateANDShowLeaderboard();
                break;
            case "profile":
                dashboard?.OpenPopup(dashboard.ProfileUI);
                break;
            case "freecoin":
                dashboard?.OpenPopup(dashboard.FreeCoinsUI);
                break;
        }
    }

    private void BuildSlots(ChestManager chests)
    {
        if (chests.ChestSlots is not { } template)
        {
            Log.Warning("The chest inventory has no slot template; the chest slots stay empty.");
            return;
        }

        var stored = chests._data._slots;
        for (var i = 0; i < chestParent.Length && i < stored.Count; i++)
        {
            if (Loop.Instantiate(template, chestParent[i].Transform).GetComponent<ChestSlots>() is { } slot)
            {
                slot.Init(stored[i]);
                Slots.Add(slot);
            }
        }
    }
}
