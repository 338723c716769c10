using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// One chest slot of the home page. It shows its chest's state and timer every frame, read from the record;
/// a tap starts a chest that waits, or opens the running or the finished pop-up. <see cref="OpenDirect"/>
/// opens the chest: a running one for its price in diamonds, a finished one for free.
/// </summary>
public sealed class ChestSlots : Component
{
    public const string InsufficientDiamondsToast = "You have insufficient diamonds to unlock!";
    public const string OpenNowText = "Open Now!";
    public const string RewardTitle = "Chest Reward";
    public const float RemoveAfterSeconds = 1f;

    public Image? slotImg;
    public Sprite?[] slotsSprits = [];
    public GameObject? lockedObj;
    public Label? totalTimeTxt;
    public Label? diamondsTxt;
    public Label? timerTxt;

    /// <summary>Optional: the element that carries <see cref="diamondsTxt"/>, shown and hidden with it.</summary>
    public GameObject? priceObj;

    /// <summary>The chest record in the inventory; not owned.</summary>
    public ChestSlotData? _data;

    private Transform? _placeRead;
    private int _place = -1;
    private (bool Running, bool Completed, long Seconds, int Price) _shown = (false, false, long.MinValue, int.MinValue);

    /// <summary>True once the chest has been opened; the element goes a second later.</summary>
    public bool IsOpened { get; private set; }

    /// <summary>The slot number named by the parent place, or -1.</summary>
    public int Place
    {
        get
        {
            ReadPlace();
            return _place;
        }
    }

    public void Init(ChestSlotData _data)
    {
        this._data = _data;
        _shown = (false, false, long.MinValue, int.MinValue);
        Display();
    }

    protected override void Update() => Display();

    /// <summary>The tap on the slot.</summary>
    public void onChestClick()
    {
        if (_data is not { } chest || IsOpened)
        {
            return;
        }

        if (!chest.isRunning)
        {
            chest.isRunning = true;
            EngineObject.Live(ChestManager.Inst)?.Store();
            Display();
            return;
        }

        var popups = IChestPopups.Current;
        if (chest.isCompleted)
        {
            popups?.OpenChestFinished()?.GetComponent<ChestFinishedUI>()?.Init(this);
        }
        else
        {
            popups?.OpenChestRunning()?.GetComponent<ChestRunningUI>()?.Init(this);
        }
    }

    /// <summary>Opens the chest: the item joins the owned ones, the bonuses are paid, the chest leaves its slot.</summary>
    public void OpenDirect()
    {
        if (_data is not { } d || IsOpened || GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        // A finished chest opens free; only time bought early costs diamonds.
        var price = d.isCompleted ? 0 : d.diamondsToUnlock;
        var p = gs._Playerinfo;
        if (p.Diamonds < price)
        {
            SoundBoard.Play(Loop, SoundList.Denied);
            gs.ShowToastMsg(InsufficientDiamondsToast, 2);
            return;
        }

        IsOpened = true;
        SoundBoard.Play(Loop, SoundList.Chest);
        var inventory = EngineObject.Live(ChestManager.Inst);
        switch (d.type)
        {
            case ChestSlotData.BallType:
                inventory?._data.myBalls.Add(d);
                gs.OnDialogInfo(RewardTitle, RewardMessage(d, "Ball"), "Ok", null);
                break;
            case ChestSlotData.ClubType:
                inventory?._data.myClubs.Add(d);
                gs.OnDialogInfo(RewardTitle, RewardMessage(d, "Clubs"), "Ok", null);
                break;
        }

        gs.Wallet.Apply(new WalletChange(WalletReason.ChestOpened, d.extraCoinsBonus, d.extraDiamondBonus - price)
        {
            DiamondsPaid = price,
            MinutesBought = price > 0 ? (int)Math.Ceiling(Math.Max(0, d.remainingSecond) / 60) : 0,
        });
        inventory?._data._slots.Remove(d);
        inventory?.Store();
        Transform.TweenScale(Vector3.Zero, 0.4f).SetEase(Ease.InBack);
        Destroy(GameObject, RemoveAfterSeconds);
    }

    /// <summary>The reward dialog's message; the diamonds are named only when there are some.</summary>
    public static string RewardMessage(ChestSlotData d, string itemKind)
    {
        var text = "You successfully get " + d.extraCoinsBonus.ToString(CultureInfo.InvariantCulture) + " coins ";
        if (d.extraDiamondBonus > 0)
        {
            text += "& " + d.extraDiamondBonus.ToString(CultureInfo.InvariantCulture) + " diamonds ";
        }

        return text + "and unlocked new " + itemKind;
    }

    private void Display()
    {
        if (_data is not { } chest)
        {
            return;
        }

        ReadPlace();
        if (slotImg is not null && _place >= 0 && _place < slotsSprits.Length)
        {
            slotImg.Sprite = slotsSprits[_place];
        }

        // Texts change once a second at most, so they are made only then.
        var state = (chest.isRunning, chest.isCompleted, WholeSeconds(chest.remainingSecond), chest.diamondsToUnlock);
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        var running = chest.isRunning;
        lockedObj?.SetActive(!running);
        if (diamondsTxt is not null)
        {
            diamondsTxt.GameObject.SetActive(running && !chest.isCompleted);
            diamondsTxt.Text = GS.FormatNumber(chest.diamondsToUnlock);
        }

        priceObj?.SetActive(running && !chest.isCompleted);

        timerTxt?.Transform.Parent?.GameObject.SetActive(running);
        var timer = chest.getTimer;
        totalTimeTxt?.GameObject.SetActive(!running || chest.isCompleted);
        totalTimeTxt?.Text = timer;
        timerTxt?.Text = timer == ChestTimerText.Open ? OpenNowText : timer;
    }

    private void ReadPlace()
    {
        var parent = Transform.Parent;
        if (parent == _placeRead)
        {
            return;
        }

        _placeRead = parent;
        _place = parent is not null && int.TryParse(parent.GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    private static long WholeSeconds(double seconds) =>
        double.IsFinite(seconds) ? (long)Math.Clamp(Math.Floor(seconds), long.MinValue / 2, long.MaxValue / 2) : 0;
}
