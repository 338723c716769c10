using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// The pop-up of a chest whose timer runs: contents, time left, the price for opening at once, and a
/// rewarded video that takes off what its label says: an hour while more than an hour is left, else all the
/// whole minutes left. When the timer runs out while it is open, the finished pop-up takes its place.
/// </summary>
public sealed class ChestRunningUI : ChestPopup
{
    public const string NoVideoToast = "Reward video not available!";

    private static readonly LoopStatic<ChestRunningUI> s_inst = new();

    /// <summary>The live pop-up of this kind; a new one registers only when none is live.</summary>
    public static ChestRunningUI? Inst => s_inst.Value;

    public Label? openDiamondTxt;
    public Label? chestTimerTxt;
    public Label? skipAdTxt;

    /// <summary>The diamond OPEN button: beside the video button, or centred once that is gone.</summary>
    public RectTransform? openButton;

    public const float OpenBesideSkipX = 170;

    private long _secondsShown = long.MinValue;
    private ChestSlotData? _skipChest;
    private double _skipSeconds;

    protected override void Awake()
    {
        if (Inst is null)
        {
            s_inst.Set(Loop, this);
        }

        base.Awake();
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>The button's label for the time left, or null when the button is hidden (a minute or less left).</summary>
    public static string? SkipLabel(TimeSpan left)
    {
        if (!(left.TotalMinutes > 1))
        {
            return null;
        }

        return left.TotalHours > 1 ? "Skip 1h" : "Skip " + ((long)left.TotalMinutes).ToString(CultureInfo.InvariantCulture) + "min";
    }

    /// <summary>What one video takes off, as its label promises.</summary>
    public static double SkipSeconds(TimeSpan left)
    {
        if (!(left.TotalMinutes > 1))
        {
            return 0;
        }

        return left.TotalHours > 1 ? 3600 : Math.Floor(left.TotalMinutes) * 60;
    }

    public override void OnUIClick(string str)
    {
        switch (str)
        {
            case "skip":
                AskForVideo();
                break;
            case "opendirect":
                EngineObject.Live(_slot)?.OpenDirect();
                Close();
                break;
            case "close":
                Close();
                break;
        }
    }

    /// <summary>The reward of the video: the promised time comes off the chest, if it still waits in the inventory.</summary>
    public void skipTimes()
    {
        var chest = _skipChest;
        _skipChest = null;
        if (chest is null || chest.isCompleted || EngineObject.Live(ChestManager.Inst) is not { } inventory || !inventory._data._slots.Contains(chest))
        {
            return;
        }

        chest.remainingSecond -= _skipSeconds;
        inventory.Store();
        GameEvents.RewardedVideoWatched(RewardPlacement.ChestSkip);
    }

    protected override void DisplayMore(ChestSlots slot, ChestSlotData chest)
    {
        var left = chest.getTimeSpan;
        var seconds = (long)Math.Floor(Math.Max(0, left.TotalSeconds));
        if (seconds != _secondsShown)
        {
            _secondsShown = seconds;
            var label = SkipLabel(left);
            skipAdTxt?.Transform.Parent?.GameObject.SetActive(label is not null);
            openButton?.AnchoredPosition = new System.Numerics.Vector2(label is null ? 0 : OpenBesideSkipX, openButton.AnchoredPosition.Y);
            if (label is not null)
            {
                skipAdTxt?.Text = label;
            }

            openDiamondTxt?.Text = GS.FormatNumber(chest.diamondsToUnlock);
            chestTimerTxt?.Text = "Chest unlock after: " + chest.getTimer;
        }

        if (chest.isCompleted && !IsClosing && EngineObject.Live(ChestFinishedUI.Inst) is null)
        {
            IChestPopups.Current?.OpenChestFinished()?.GetComponent<ChestFinishedUI>()?.Init(slot);
            Close();
        }
    }

    private void AskForVideo()
    {
        if (EngineObject.Live(AdsManager.Inst) is not { isRewardAdAvailable: true } ads)
        {
            ToastHelper.ShowToast(NoVideoToast, 2);
            return;
        }

        if (EngineObject.Live(_slot)?._data is not { } chest)
        {
            return;
        }

        _skipChest = chest;
        _skipSeconds = SkipSeconds(chest.getTimeSpan);
        ads.onRewardCompletCallback = skipTimes;
        ads.showRewardAd();
    }
}
