using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// What the two chest pop-ups share: the contents of the chest (coins, diamonds when there are some, the
/// item's picture and name), refreshed every frame while their slot element exists, and the shared
/// transition, after whose close the pause menu, if any, grows back.
/// </summary>
public abstract class ChestPopup : Component
{
    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;
    public Image? chestImg;
    public Label? winCoinsTxt;
    public GameObject? winDiamondObj;
    public Label? winDiamondsTxt;
    public Image? winItemImg;
    public Label? winItemTxt;

    /// <summary>The slot element this pop-up is about; not owned.</summary>
    public ChestSlots? _slot;

    private PopupTransition? _transition;
    private ChestSlotData? _contentsShown;

    public bool IsClosing => _transition?.IsClosing ?? false;

    protected override void Awake()
    {
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
        _transition.OnEscape = () => OnUIClick("close");
    }

    protected override void Start() => _transition!.Open();

    public void Init(ChestSlots _slot)
    {
        this._slot = _slot;
        chestImg?.Sprite = _slot.slotImg?.Sprite;
        _contentsShown = null;
        Display();
    }

    public abstract void OnUIClick(string str);

    public void Close() => _transition!.Close(() => IPopupReturn.Current?.Scaleup());

    protected override void Update() => Display();

    private void Display()
    {
        if (EngineObject.Live(_slot) is not { _data: { } chest })
        {
            return;
        }

        if (!ReferenceEquals(chest, _contentsShown))
        {
            // The contents of a chest never change, so they are written once per chest.
            _contentsShown = chest;
            winCoinsTxt?.Text = "Get " + GS.FormatNumber(chest.extraCoinsBonus) + " Coins";
            winDiamondObj?.SetActive(chest.extraDiamondBonus > 0);
            winDiamondsTxt?.Text = "Get " + GS.FormatNumber(chest.extraDiamondBonus) + " Diamonds";
            winItemImg?.Sprite = chest.getSprites;
            winItemTxt?.Text = "Unlock " + chest.getName;
        }

        DisplayMore(_slot!, chest);
    }

    /// <summary>What a kind of pop-up shows besides the contents, each frame.</summary>
    protected virtual void DisplayMore(ChestSlots slot, ChestSlotData chest)
    {
    }
}
