using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Economy;

/// <summary>
/// Owns the free-coin offer: draws it on the first frame without one and again whenever its period is over
/// (measured on the wall clock, so it runs on while the app is closed), and stores it. It sits on the session
/// object, so every lobby reaches the same offer.
/// </summary>
public sealed class FreeCoinsManager : Component
{
    public const string DataKey = "free_coin_data";

    /// <summary>Used while no manager is live: a day for the offer, half an hour for the free reward.</summary>
    public const int DefaultResetSeconds = 86400;
    public const int DefaultFreeResetSeconds = 1800;

    private static readonly LoopStatic<FreeCoinsManager> s_inst = new();

    /// <summary>The manager; a later instance takes over.</summary>
    public static FreeCoinsManager? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    /// <summary>The offer; a fresh record until one is loaded or drawn.</summary>
    public FreeCoinData _data = new();

    /// <summary>Configured: length in seconds of the offer's period.</summary>
    public int ResetSeconds = DefaultResetSeconds;

    /// <summary>Configured: length in seconds of the free reward's cooldown.</summary>
    public int FreeResetSeconds = DefaultFreeResetSeconds;

    internal static int ConfiguredResetSeconds => Inst is { IsAlive: true } m ? m.ResetSeconds : DefaultResetSeconds;

    internal static int ConfiguredFreeResetSeconds => Inst is { IsAlive: true } m ? m.FreeResetSeconds : DefaultFreeResetSeconds;

    private IPreferences Prefs => Loop.Services.Get<IPreferences>();

    protected override void Awake()
    {
        Inst = this;
        if (Prefs.HasKey(DataKey))
        {
            _data = Read(Prefs.GetString(DataKey, "")) ?? new FreeCoinData();
        }
    }

    protected override void Update()
    {
        if (_data._counter == 0 || NeedsNewOffer())
        {
            resetManager();
        }
    }

    protected override void OnDisable() => Store();

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    /// <summary>Writes the offer; also after every payment, in the frame of the payment, so the coins and the
    /// record that they were paid reach the disk in the same write and a crash cannot pay a reward twice.</summary>
    public void Store()
    {
        Prefs.SetString(DataKey, JsonRecord.ToJson(_data));
        StoreWriter.Of(Loop).MarkDirty();
    }

    private bool NeedsNewOffer()
    {
        if (!_data.HasReadableResetDate)
        {
            Log.Warning($"The free-coin offer's start date '{LogText.Outside(_data.startDateString)}' cannot be read; a new offer is drawn.");
            return true;
        }

        return _data.IsTimeOutAt(OfferDates.Now, ResetSeconds);
    }

    /// <summary>Draws a new offer: free coins 100 to 250 in steps of 25, ad coins twice and four times that, diamonds 5 to 19 and twice that.</summary>
    private void resetManager()
    {
        _data = FreeCoinData.Drawn(Random.Range(100, 250), Random.Range(5, 20), OfferDates.Now);
        Store();
    }

    private FreeCoinData? Read(string text)
    {
        try
        {
            return JsonRecord.FromJson<FreeCoinData>(text);
        }
        catch (JsonRecordException e)
        {
            Log.Warning($"The stored free-coin offer is not a valid record ({e.Message}); a new offer is drawn.");
            return null;
        }
    }
}
