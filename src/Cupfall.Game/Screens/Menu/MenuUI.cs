using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Settings;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Menu;

/// <summary>
/// The pause menu over a match: settings, a quit confirmation that leaves for the lobby, and a button back
/// to play. The match goes on beneath it; only the player's own input waits while <see cref="Inst"/> refers
/// to a live menu. The panel shrinks away while the settings stand over it and grows back when they close.
/// </summary>
public sealed class MenuUI : Component, IPopupReturn
{
    private static readonly LoopStatic<MenuUI> s_inst = new();

    /// <summary>The overlay made last; a live one means the menu is open (a removed one reads as null).</summary>
    public static MenuUI? Inst
    {
        get => s_inst.Value;
        set => s_inst.Value = value;
    }

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? QuitPopup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;

    public const float ShrinkSeconds = 0.2f;

    private PopupTransition? _transition;

    // Only for Escape, which steps back out of the question when it is up or on its way.
    private bool _quitAsked;

    /// <summary>True while a live pause menu exists: the shot input and camera taps hold back.</summary>
    public static bool IsOpen => Inst is not null;

    protected override void Awake()
    {
        Inst = this;
        IPopupReturn.Register(Loop, this);
        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
        // This menu's variant: it slides in from where it stands, quicker than other pop-ups, and goes sooner.
        _transition.StartAtOffscreen = false;
        _transition.PanelInSeconds = 0.3f;
        _transition.BackgroundOutSeconds = 0.2f;
        _transition.PanelOutSeconds = 0.3f;
        _transition.RemoveAfterSeconds = 0.3f;
        _transition.OnEscape = OnEscape;
    }

    protected override void Start() => _transition!.Open();

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        IPopupReturn.Unregister(Loop, this);
    }

    public void OnMenuUIClick(string str)
    {
        switch (str)
        {
            case "option":
                OpenSettings();
                break;
            case "quit":
                if (QuitPopup is not null && Popupdestref is not null)
                {
                    _quitAsked = true;
                    PopupTransition.SlideTo(QuitPopup, Popupdestref, 0.3f, PopupTransition.OpenEase);
                }

                break;
            case "quitclose":
                if (QuitPopup is not null && PopupInstref is not null)
                {
                    _quitAsked = false;
                    PopupTransition.SlideTo(QuitPopup, PopupInstref, 0.3f, PopupTransition.CloseEase);
                }

                break;
            case "quitquit":
                Log.Info("Leaving the match for the lobby; the entry fee is not returned.");
                if (GS.Inst is { IsAlive: true } gs)
                {
                    GameEvents.MatchQuit(gs.Counter, gs.CurrentTableTotalprize / GS.PrizePoolFactor);
                }

                Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
                break;
            case "close":
                Close();
                break;
        }
    }

    public void Close() => _transition!.Close();

    /// <summary>Brings the menu panel back to full size, after a pop-up over it has slid away.</summary>
    public void Scaleup()
    {
        if (Popup is null)
        {
            return;
        }

        Popup.Transform.TweenScale(System.Numerics.Vector3.One, 0.3f).SetEase(Easing.Default);
    }

    private void OpenSettings()
    {
        if (GS.Inst?.SettingUI is not { } template || SettingUI.Inst is not null)
        {
            return;
        }

        Loop.Instantiate(template, Transform);
        Popup?.Transform.TweenScale(System.Numerics.Vector3.Zero, ShrinkSeconds).SetEase(Ease.InBack);
    }

    /// <summary>Escape steps back one level: out of the quit question if it is up, else out of the menu.</summary>
    private void OnEscape()
    {
        if (_quitAsked)
        {
            OnMenuUIClick("quitclose");
            return;
        }

        OnMenuUIClick("close");
    }
}
