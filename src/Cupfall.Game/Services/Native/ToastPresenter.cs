/*
 * Keeps waiting toasts in a first-in, first-out queue and shows them through a single pill, built
 * on first use and reused after that. Enqueue starts a toast at once when none is up; otherwise
 * Update ages the current one, hides it when its time is over and pulls the next. The pill's
 * active flag is the only record that a toast is up, so ShowNext fills the pill before turning it
 * on.
 */
using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Native;

/// <summary>Shows queued toasts one at a time near the bottom of the screen, in real time.</summary>
public sealed class ToastPresenter : Component
{
    private const float FadeSeconds = 0.2f;

    /// <summary>Above the bottom edge, clear of the button bars screens keep there.</summary>
    private const float RestingHeight = 150;
    private const float RiseDistance = 40;

    private RectTransform? _pill;

    private readonly Queue<(string Text, float Seconds)> _queue = new();
    private CanvasGroup? _group;
    private Label? _label;
    private float _shownFor;
    private float _showSeconds;

    public bool IsShowing => _group is not null && _group.GameObject.ActiveSelf;

    public string? CurrentText => IsShowing ? _label?.Text : null;

    public int QueuedCount => _queue.Count;

    public void Enqueue(string text, float seconds)
    {
        _queue.Enqueue((text, seconds));
        if (!IsShowing)
        {
            ShowNext();
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        _shownFor += Time.UnscaledDeltaTime;
        var fadeIn = Math.Min(1f, _shownFor / FadeSeconds);
        // Falls below 1 only in the last 0.2 seconds: a 2-second toast at 1.9 gives 0.1 / 0.2, so
        // half alpha. A frame past the end makes it negative, which the clamp below turns into 0.
        var fadeOut = Math.Min(1f, (_showSeconds - _shownFor) / FadeSeconds);
        _group!.Alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
        if (_shownFor >= _showSeconds)
        {
            // Hidden before the queue is asked: if nothing waits, ShowNext returns early and
            // IsShowing must already be false, or the next Enqueue would not start its toast.
            _group.GameObject.SetActive(false);
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (!_queue.TryDequeue(out var next))
        {
            return;
        }

        EnsureBuilt();
        SoundBoard.Play(Loop, SoundList.Toast);
        _label!.Text = next.Text;
        _showSeconds = next.Seconds;
        _shownFor = 0;
        _group!.Alpha = 0;
        _group.GameObject.SetActive(true);
        // It rises into place with the pop-ups' opening curve, in real time like its fade.
        _pill!.AnchoredPosition = new Vector2(0, -RestingHeight + RiseDistance);
        _pill.TweenAnchoredPosition(new Vector2(0, -RestingHeight), 0.3f).SetEase(PopupTransition.OpenEase).SetRealTime();
    }

    private void EnsureBuilt()
    {
        // The group doubles as the built mark; the pill and label are set in the same pass, which
        // is why ShowNext can use all three without null checks.
        if (_group is not null)
        {
            return;
        }

        var pill = Ui.CreateImage("Toast", this, Color.FromBytes(22, 30, 52, 240)).At(new Vector2(0.5f, 1f), new Vector2(0, -RestingHeight), new Vector2(660, 70));
        pill.CornerRadius = 35;
        pill.OutlineColor = Color.FromBytes(255, 255, 255, 200);
        pill.OutlineThickness = 3;
        pill.RaycastTarget = false;
        _pill = Ui.RectOf(pill);
        _group = pill.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _label = Ui.CreateLabel("ToastText", pill, "", Theme.Sizes.Body, Color.White, Theme.Display(Loop)).Fill(28, 6, 28, 6);
        _label.ShadowColor = Color.FromBytes(0, 0, 0, 120);
        _label.ShadowOffset = new Vector2(0, 2);
    }
}
