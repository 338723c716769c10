using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Economy;

/// <summary>
/// The chest inventory: up to four chests on unlock timers, the balls and clubs owned and the two in use.
/// It sits on the session object, so the lobby and the end of a match reach the same inventory.
/// </summary>
public sealed class ChestManager : Component
{
    public const int SlotCount = 4;
    public const string DataKey = "chest_data";
    public const string DamagedDataKey = "chest_data.damaged";
    public const string BallCounterKey = "ball";
    public const string ClubCounterKey = "clubs";
    public const int FirstBallCounter = 1000;
    public const int FirstClubCounter = 2000;

    private static readonly LoopStatic<ChestManager> s_inst = new();

    /// <summary>The inventory; a later instance takes over.</summary>
    public static ChestManager? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    /// <summary>Configured: the golf-ball catalogue; entry 0 is every new player's ball.</summary>
    public List<ChestSlotData> golfBallChestData = [];

    /// <summary>Configured: the golf-club catalogue; entry 0 is every new player's club.</summary>
    public List<ChestSlotData> golfClubsChestData = [];

    /// <summary>Configured: the slot element the home page makes for each slot.</summary>
    public ObjectTemplate? ChestSlots;

    public ChestDATA _data = new();

    private IPreferences Prefs => Loop.Services.Get<IPreferences>();

    protected override void Awake() => Inst = this;

    protected override void Start() => Load();

    protected override void Update() => AdvanceTimers(Time.DeltaTime);

    protected override void OnDisable() => Store();

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Grants at most one chest: the next ball (four chances in ten) or the next club.</summary>
    public void AddChestData() => Grant(isBall: Random.Range(0, 10) > 5);

    /// <summary>Grants the next item of one kind, if its catalogue has one and a slot is free; true when granted.</summary>
    internal bool Grant(bool isBall)
    {
        var key = isBall ? BallCounterKey : ClubCounterKey;
        var catalogue = isBall ? golfBallChestData : golfClubsChestData;
        var next = Prefs.GetInt(key, isBall ? FirstBallCounter : FirstClubCounter) + 1L;
        var nextId = next.ToString(CultureInfo.InvariantCulture);

        // A used-up kind grants nothing; the other kind is not tried in its place.
        var entry = catalogue.FirstOrDefault(c => c.chestID == nextId);
        if (entry is null || _data._slots.Count >= SlotCount)
        {
            return false;
        }

        _data._slots.Add(entry.Clone());
        Prefs.SetInt(key, (int)next);
        // The chest is written with its counter, so a crash cannot advance the counter and lose the chest.
        Prefs.SetString(DataKey, JsonRecord.ToJson(_data));
        StoreWriter.Of(Loop).MarkDirty();
        return true;
    }

    /// <summary>Runs the timers of the started chests down by <paramref name="seconds"/>.</summary>
    public void AdvanceTimers(double seconds)
    {
        foreach (var chest in _data._slots)
        {
            if (!chest.isRunning || chest.isCompleted)
            {
                continue;
            }

            chest.remainingSecond -= seconds;
            if (chest.remainingSecond <= 0)
            {
                chest.remainingSecond = 0;
                chest.isCompleted = true;
            }
        }
    }

    /// <summary>Writes the inventory text; the store reaches the disk at the end of the frame.</summary>
    public void Store()
    {
        Prefs.SetString(DataKey, JsonRecord.ToJson(_data));
        StoreWriter.Of(Loop).MarkDirty();
    }

    private void Load()
    {
        if (!Prefs.HasKey(DataKey))
        {
            _data = new ChestDATA();
            GiveStartingItems();
            return;
        }

        var text = Prefs.GetString(DataKey, "");
        if (Read(text) is { } stored)
        {
            _data = stored;
            return;
        }

        // A damaged inventory is kept aside and the player starts afresh, counters included, so the items
        // that were lost with it can be won again.
        var keptAs = Prefs.KeepAside(DamagedDataKey, text);
        Prefs.DeleteKey(BallCounterKey);
        Prefs.DeleteKey(ClubCounterKey);
        Log.Warning($"The stored chest inventory could not be read; it was kept under '{keptAs}' and a fresh inventory with the starting ball and club was made.");
        _data = new ChestDATA();
        GiveStartingItems();
        Store();
    }

    private ChestDATA? Read(string text)
    {
        try
        {
            var data = JsonRecord.FromJson<ChestDATA>(text);
            if (data._slots.Count > SlotCount)
            {
                Log.Warning($"The stored inventory held {data._slots.Count} chests; only the first {SlotCount} are kept.");
                data._slots.RemoveRange(SlotCount, data._slots.Count - SlotCount);
            }

            return data;
        }
        catch (JsonRecordException e)
        {
            Log.Warning($"Stored chest inventory is not a valid record: {e.Message}");
            return null;
        }
    }

    private void GiveStartingItems()
    {
        if (golfBallChestData.Count > 0)
        {
            _data.myBalls.Add(golfBallChestData[0].Clone());
            _data.currentBallId = golfBallChestData[0].chestID;
        }

        if (golfClubsChestData.Count > 0)
        {
            _data.myClubs.Add(golfClubsChestData[0].Clone());
            _data.currentClubId = golfClubsChestData[0].chestID;
        }
    }
}
