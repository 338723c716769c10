using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Native;

/// <summary>Shows queued toasts one at a time near the bottom of the screen, in real time.</summary>
public sealed class ToastPresenter : Component
{
    private const float FadeSeconds = 0.2f;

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
        var fadeOut = Math.Min(1f, (_showSeconds - _shownFor) / FadeSeconds);
        _group!.Alpha = Math.Clamp(Math.Min(fadeIn, fadeOut), 0f, 1f);
        if (_shownFor >= _showSeconds)
        {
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
        _label!.Text = next.Text;
        _showSeconds = next.Seconds;
        _shownFor = 0;
        _group!.Alpha = 0;
        _group.GameObject.SetActive(true);
    }

    private void EnsureBuilt()
    {
        if (_group is not null)
        {
            return;
        }

        var pill = Ui.CreateImage("Toast", this, Color.FromBytes(28, 28, 36, 225)).At(new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(640, 64));
        pill.CornerRadius = 32;
        pill.RaycastTarget = false;
        _group = pill.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _label = Ui.CreateLabel("ToastText", pill, "", 26, Color.White, Theme.Body(Loop)).Fill(24, 6, 24, 6);
    }
}
