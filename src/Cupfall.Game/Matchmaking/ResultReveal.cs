using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The result screen's reveal, on the game clock: once the panel has opened, places 6 to 4 slide in one by
/// one, then the podium's steps rise for third, second and first (the podium sound with the winner), then the
/// player's prize counts up with the coin sound ticking. A click anywhere or Enter shows everything at once.
/// When it ends, <see cref="Revealed"/> runs (the result screen then asks for the video).
/// </summary>
public sealed class ResultReveal : Component
{
    public const float OpenSeconds = 0.5f;
    public const float RowStep = 0.3f;
    public const float RowSeconds = 0.3f;
    public const float PodiumPause = 0.25f;
    public const float PodiumStep = 0.6f;
    public const float RiseSeconds = 0.45f;
    public const float CountSeconds = 1.4f;
    public const float TickSeconds = 0.08f;

    /// <summary>One place the reveal shows: its number, what fades in and what moves (a row slides, a step rises).</summary>
    public sealed record Place(int Number, CanvasGroup Group, RectTransform Moving, bool Podium);

    private readonly List<(Place Place, float At)> _timeline = [];
    private float _elapsed;
    private float _countFrom;
    private float _nextTick;
    private bool _podiumPlayed;
    private bool _started;

    /// <summary>Every place of the screen, first place first.</summary>
    public List<Place> Places { get; } = [];

    public CanvasGroup? Prize;
    public Label? PrizeText;

    /// <summary>The full-screen catcher that takes the click that skips; removed when the reveal ends.</summary>
    public GameObject? SkipCatcher;

    /// <summary>The prize the count ends on (the player's paid prize).</summary>
    public int TargetPrize { get; private set; }

    /// <summary>What the prize's count shows now.</summary>
    public int ShownPrize { get; private set; }

    /// <summary>The places in the order they were revealed.</summary>
    public List<int> RevealedOrder { get; } = [];

    public bool IsDone { get; private set; }

    /// <summary>Runs once, when the reveal ends (watched to the end or skipped).</summary>
    public event Action? Revealed;

    /// <summary>Starts the reveal of <paramref name="seats"/> places, counting the player's prize up to <paramref name="prize"/>.</summary>
    public void Begin(int seats, int prize)
    {
        TargetPrize = prize;
        _timeline.Clear();
        var shown = Places.Where(p => p.Number <= seats).ToList();
        var at = OpenSeconds;
        foreach (var row in shown.Where(p => !p.Podium).OrderByDescending(p => p.Number))
        {
            _timeline.Add((row, at));
            at += RowStep;
        }

        at += PodiumPause;
        foreach (var step in shown.Where(p => p.Podium).OrderByDescending(p => p.Number))
        {
            _timeline.Add((step, at));
            at += PodiumStep;
        }

        _countFrom = at - PodiumStep + RiseSeconds;
        foreach (var p in Places)
        {
            p.Group.Alpha = 0;
            if (p.Podium)
            {
                p.Moving.Transform.LocalScale = new Vector3(1, 0, 1);
            }

            // Places beyond the seats stay hidden.
            p.Group.GameObject.SetActive(shown.Contains(p));
        }

        Prize?.Alpha = 0;
        WritePrize(0);
        _started = true;
        Apply();
    }

    /// <summary>Shows everything at once: every place, the whole prize.</summary>
    public void Skip()
    {
        if (!_started || IsDone)
        {
            return;
        }

        _elapsed = float.MaxValue / 4;
        Apply();
    }

    /// <summary>Seconds from the screen's first frame to the end of the count when nobody skips.</summary>
    public float TotalSeconds => _countFrom + (TargetPrize > 0 ? CountSeconds : 0);

    protected override void Update()
    {
        if (!_started || IsDone)
        {
            return;
        }

        if (Loop.Ui.Keyboard.GetKeyDown(Key.Enter))
        {
            Loop.Ui.Keyboard.Consume(Key.Enter);
            Skip();
            return;
        }

        _elapsed += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        foreach (var (place, at) in _timeline)
        {
            var share = Math.Clamp((_elapsed - at) / (place.Podium ? RiseSeconds : RowSeconds), 0f, 1f);
            if (share > 0 && !RevealedOrder.Contains(place.Number))
            {
                RevealedOrder.Add(place.Number);
                if (place.Number == 1 && !_podiumPlayed)
                {
                    _podiumPlayed = true;
                    SoundBoard.Play(Loop, SoundList.Podium);
                }
            }

            place.Group.Alpha = Math.Clamp(share * 2, 0f, 1f);
            if (place.Podium)
            {
                place.Moving.Transform.LocalScale = new Vector3(1, Easing.Evaluate(Ease.OutBack, share), 1);
            }
            else
            {
                place.Moving.AnchoredPosition = place.Moving.AnchoredPosition with { X = (1 - Easing.Evaluate(Ease.OutQuad, share)) * -300 };
            }
        }

        Prize?.Alpha = Math.Clamp((_elapsed - _countFrom) / 0.2f, 0f, 1f);
        var counted = TargetPrize <= 0 ? 1f : Math.Clamp((_elapsed - _countFrom) / CountSeconds, 0f, 1f);
        var shown = (int)Math.Round(TargetPrize * (double)Easing.Evaluate(Ease.OutQuad, counted));
        if (shown != ShownPrize)
        {
            WritePrize(shown);
            if (_elapsed < _countFrom + CountSeconds && _elapsed >= _nextTick)
            {
                // The coins tick as they count, a few times a second rather than once a frame.
                _nextTick = _elapsed + TickSeconds;
                SoundBoard.Play(Loop, SoundList.Coin, 0.5f);
            }
        }

        if (_elapsed >= TotalSeconds)
        {
            Finish();
        }
    }

    private void WritePrize(int amount)
    {
        ShownPrize = amount;
        PrizeText?.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void Finish()
    {
        IsDone = true;
        if (SkipCatcher is { } catcher)
        {
            Destroy(catcher);
            SkipCatcher = null;
        }

        Revealed?.Invoke();
    }
}
