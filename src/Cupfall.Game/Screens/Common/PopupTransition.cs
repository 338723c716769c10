using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// The one transition every pop-up shares. <see cref="Open"/>: the dimmed background fades in (sine
/// in-out) while the panel slides from the off-screen marker to the on-screen one with the session's opening
/// curve. <see cref="Close"/>: the background fades out while the panel slides back with the closing curve,
/// and the pop-up is removed a fixed time after the close began. Each pop-up sets its own variant (timings,
/// whether the panel starts at the off-screen marker) before it opens. Escape closes the newest open pop-up
/// unless a dialog stands over it.
/// </summary>
public sealed class PopupTransition : Component
{
    private static readonly LoopStatic<List<PopupTransition>> s_open = new();

    public CanvasGroup? Background;
    public RectTransform? Panel;
    public RectTransform? Offscreen;
    public RectTransform? Onscreen;

    /// <summary>Played as a panel slides in.</summary>
    public const string SlideSound = "whoosh";

    public float BackgroundInSeconds = 0.5f;
    public float PanelInSeconds = 0.5f;
    public float BackgroundOutSeconds = 0.5f;
    public float PanelOutSeconds = 0.3f;
    public float RemoveAfterSeconds = 0.6f;

    /// <summary>Put the panel at the off-screen marker before it slides in; when false it slides from where it stands.</summary>
    public bool StartAtOffscreen = true;

    /// <summary>What Escape does; closing the pop-up when not set.</summary>
    public Action? OnEscape;

    /// <summary>The object removed after the close; this object when not set.</summary>
    public GameObject? RemoveTarget;

    public bool IsOpen { get; private set; }

    /// <summary>Set on a dialog's backdrop: the dialog answers Escape itself, and while it is open no pop-up
    /// closes on Escape.</summary>
    public bool AnswersEscapeItself;

    public bool IsClosing { get; private set; }

    public static Ease OpenEase => IUiFeedback.Of(GameLoop.CurrentOrNull)?.PopupOpenEase ?? Ease.OutBack;

    public static Ease CloseEase => IUiFeedback.Of(GameLoop.CurrentOrNull)?.PopupCloseEase ?? Ease.InBack;

    /// <summary>The pop-ups open now in this loop, oldest first.</summary>
    // Not `?? []`: beside a List that makes a new empty List on every call, and the lobby asks every frame.
    public static IReadOnlyList<PopupTransition> OpenPopups => (IReadOnlyList<PopupTransition>?)s_open.Value ?? Array.Empty<PopupTransition>();

    /// <summary>The pop-up's transition, added when it has none, wired to its background, panel and two markers.</summary>
    public static PopupTransition Attach(Component popup, CanvasGroup? background, RectTransform? panel, RectTransform? offscreen, RectTransform? onscreen)
    {
        var transition = popup.GetComponent<PopupTransition>() ?? popup.AddComponent<PopupTransition>();
        transition.Background = background;
        transition.Panel = panel;
        transition.Offscreen = offscreen;
        transition.Onscreen = onscreen;
        return transition;
    }

    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        Register();
        if (Background is not null)
        {
            Background.Alpha = 0f;
            Background.TweenAlpha(1f, BackgroundInSeconds).SetEase(Ease.InOutSine);
        }

        if (Panel is not null && Onscreen is not null)
        {
            if (StartAtOffscreen && Offscreen is not null)
            {
                Panel.AnchoredPosition = Panel.AnchoredPositionAt(Offscreen);
            }

            SlideTo(Panel, Onscreen, PanelInSeconds, OpenEase);
            Widgets.PlaySound(SlideSound);
        }
    }

    /// <summary>Fades and slides the pop-up out and removes it; <paramref name="onPanelOut"/> runs when the slide ends.</summary>
    public void Close(Action? onPanelOut = null)
    {
        if (IsClosing)
        {
            return;
        }

        IsClosing = true;
        Unregister();
        if (Background is not null)
        {
            Loop.Tweens.Kill(Background);
            Background.TweenAlpha(0f, BackgroundOutSeconds).SetEase(Ease.InOutSine);
            // A closing pop-up no longer catches the pointer meant for what lies under it.
            Background.BlocksRaycasts = false;
        }

        if (Panel is not null && Offscreen is not null)
        {
            var slide = SlideTo(Panel, Offscreen, PanelOutSeconds, CloseEase);
            if (onPanelOut is not null)
            {
                slide.OnComplete(onPanelOut);
            }
        }
        else
        {
            onPanelOut?.Invoke();
        }

        Destroy(RemoveTarget ?? GameObject, RemoveAfterSeconds);
    }

    /// <summary>Moves <paramref name="panel"/> so its pivot stands where <paramref name="marker"/>'s does, replacing any slide under way.</summary>
    public static Tween SlideTo(RectTransform panel, RectTransform marker, float seconds, Ease ease)
    {
        panel.Loop.Tweens.Kill(panel);
        return panel.TweenAnchoredPosition(panel.AnchoredPositionAt(marker), seconds).SetEase(ease);
    }

    protected override void Update()
    {
        if (!IsOpen || IsClosing || !IsNewest() || AnEscapeAnsweringPopupIsOpen() || !Loop.Ui.Keyboard.GetKeyDown(Key.Escape))
        {
            return;
        }

        Loop.Ui.Keyboard.Consume(Key.Escape);
        if (OnEscape is { } escape)
        {
            escape();
        }
        else
        {
            Close();
        }
    }

    protected override void OnDestroy() => Unregister();

    private static bool AnEscapeAnsweringPopupIsOpen() => OpenPopups.Any(p => p.AnswersEscapeItself);

    private bool IsNewest()
    {
        var open = s_open.Value;
        return open is { Count: > 0 } && open[^1] == this;
    }

    private void Register()
    {
        var open = s_open.Value;
        if (open is null)
        {
            open = [];
            s_open.Value = open;
        }

        open.Add(this);
    }

    private void Unregister() => s_open.Get(Loop)?.Remove(this);
}
