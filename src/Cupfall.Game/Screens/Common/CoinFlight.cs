using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// Coins and diamonds that fly to the top bar's counters when a reward pays: from where the player pressed
/// (or the middle of the screen for a payment made elsewhere, such as a match's prize) along a curve into
/// the counter's icon, each landing releasing its share of the amount, so the counter counts up as they
/// land and ends on the balance. Runs on the game clock, above the pop-ups and dialogs.
/// </summary>
public sealed class CoinFlight : Component
{
    public const int FlightSortOrder = 1005;
    public const float StaggerSeconds = 0.06f;
    public const float FlySeconds = 0.6f;
    public const float TickSeconds = 0.07f;
    public const int MostIcons = 10;
    public const float IconSize = 46;

    private static readonly LoopStatic<List<CoinFlight>> s_listening = new();

    private readonly List<Icon> _icons = [];
    private readonly List<Lifted> _lifted = [];
    private Wallet? _wallet;
    private Canvas? _canvas;
    private float _clock;
    private float _nextTick;

    public BalanceCounter? CoinCounter;
    public BalanceCounter? DiamondCounter;

    /// <summary>True while any icon is still on its way.</summary>
    public bool IsFlying => _icons.Count > 0;

    /// <summary>Seconds a lifted counter stays after its last coin landed, fading out.</summary>
    public const float LiftAfterSeconds = 0.6f;

    /// <summary>The icons in the air now.</summary>
    public int IconsInFlight => _icons.Count;

    /// <summary>True when a live flight is listening to the wallet on <paramref name="loop"/>.</summary>
    public static bool AnyListening(GameLoop loop) => s_listening.Get(loop) is { Count: > 0 };

    private sealed class Icon
    {
        public required Image Image;
        public required BalanceCounter Counter;
        public required Vector2 From;
        public required Vector2 Bend;
        public required float StartAt;
        public required double Share;
    }

    /// <summary>
    /// A copy of a counter drawn above the pop-ups while coins fly to it: the top bar itself may be under the
    /// pop-up that paid, and the player should see the figure count up where the coins land.
    /// </summary>
    private sealed class Lifted
    {
        public required BalanceCounter Counter;
        public required CanvasGroup Group;
        public required Label Text;
        public required Image Face;
        public required Image Icon;
        public float LastLanding = float.MaxValue;
    }

    /// <summary>Sends <paramref name="amount"/> flying from <paramref name="from"/> (window pixels) into <paramref name="counter"/>.</summary>
    public void Fly(BalanceCounter counter, double amount, Vector2 from, string sprite)
    {
        if (amount <= 0 || EnsureCanvas() is not { } canvas)
        {
            return;
        }

        counter.Hold(amount);
        Lift(counter, canvas, sprite);
        var count = Math.Clamp(2 + (int)Math.Floor(Math.Log10(Math.Max(1, amount))) * 2, 3, MostIcons);
        var picture = Loop.Services.TryGet<AssetLibrary>()?.LoadSprite(sprite);
        var first = _icons.Count == 0 ? 0f : _icons.Max(i => i.StartAt) - _clock + StaggerSeconds;
        for (var i = 0; i < count; i++)
        {
            var image = Ui.CreateImage("Flying", canvas, Color.White, picture).At(Vector2.Zero, Vector2.Zero, new Vector2(IconSize, IconSize));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            Ui.RectOf(image).Pivot = new Vector2(0.5f, 0.5f);
            // Fanned out: alternate sides, wider for later coins, so the stream reads as a handful.
            var side = (i % 2 == 0 ? 1 : -1) * (60 + (25 * (i / 2)));
            _icons.Add(new Icon
            {
                Image = image,
                Counter = counter,
                From = from,
                Bend = new Vector2(side, -120 - (15 * i)),
                StartAt = _clock + first + (i * StaggerSeconds),
                Share = amount / count,
            });
        }

        Place();
    }

    protected override void OnEnable()
    {
        _wallet = GS.Inst?.Wallet;
        _wallet?.Changed += OnPaid;
        var list = s_listening.Get(Loop) ?? [];
        list.Add(this);
        s_listening.Set(Loop, list);
    }

    protected override void OnDisable()
    {
        _wallet?.Changed -= OnPaid;
        _wallet = null;
        s_listening.Get(Loop)?.Remove(this);
        LandAll();
    }

    protected override void Start()
    {
        // Payments made while no counter was on screen (a match's prize) fly in now, from the middle.
        if (GS.Inst?.GetComponent<UnshownPayouts>()?.Take() is { } unseen)
        {
            var middle = Loop.Renderer.ScreenSize / 2;
            FlyBoth(unseen.Coins, unseen.Diamonds, middle);
        }
    }

    protected override void OnDestroy()
    {
        if (_canvas is { IsAlive: true } canvas)
        {
            Destroy(canvas.GameObject);
        }
    }

    protected override void Update()
    {
        if (_icons.Count == 0 && _lifted.Count == 0)
        {
            return;
        }

        _clock += Time.DeltaTime;
        Place();
    }

    private void OnPaid(WalletChange change)
    {
        var pointer = Input.PointerPosition;
        var screen = Loop.Renderer.ScreenSize;
        var from = pointer.X > 0 && pointer.Y > 0 && pointer.X < screen.X && pointer.Y < screen.Y ? pointer : screen / 2;
        FlyBoth(change.Coins, change.Diamonds, from);
    }

    private void FlyBoth(double coins, double diamonds, Vector2 from)
    {
        if (CoinCounter is { } coinCounter)
        {
            Fly(coinCounter, coins, from, "ui/coin.png");
        }

        if (DiamondCounter is { } diamondCounter)
        {
            Fly(diamondCounter, diamonds, from, "ui/diamond.png");
        }
    }

    private void Place()
    {
        for (var i = _icons.Count - 1; i >= 0; i--)
        {
            var icon = _icons[i];
            var t = (_clock - icon.StartAt) / FlySeconds;
            if (t >= 1)
            {
                Land(i);
                continue;
            }

            var rect = Ui.RectOf(icon.Image);
            var share = Math.Clamp(t, 0f, 1f);
            var eased = Easing.Evaluate(Ease.InOutSine, share);
            var to = Target(icon.Counter);
            var bend = ((icon.From + to) / 2) + icon.Bend;
            // A quadratic curve: out to the side and up, then into the counter.
            var point = ((1 - eased) * (1 - eased) * icon.From) + (2 * (1 - eased) * eased * bend) + (eased * eased * to);
            rect.AnchoredPosition = rect.ScreenToAnchoredPosition(point);
            var size = t < 0 ? 0f : share < 0.15f ? share / 0.15f : 1f - (0.35f * share);
            rect.Transform.LocalScale = new Vector3(size, size, 1);
        }

        PlaceLifted();
    }

    private void Lift(BalanceCounter counter, Canvas canvas, string sprite)
    {
        if (_lifted.Any(l => l.Counter == counter) || counter.Transform.Parent?.GameObject.GetComponent<RectTransform>() is null)
        {
            return;
        }

        // Sized and placed each frame from the real pill (its rectangle is known only once the layout has run).
        var face = Ui.CreateImage("LiftedCounter", canvas, Color.FromBytes(20, 32, 60)).At(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        face.OutlineColor = Theme.Gold;
        face.OutlineThickness = 2;
        face.RaycastTarget = false;
        Ui.RectOf(face).Pivot = new Vector2(0.5f, 0.5f);
        var icon = Ui.CreateImage("LiftedIcon", face, Color.White, Loop.Services.TryGet<AssetLibrary>()?.LoadSprite(sprite))
            .At(new Vector2(0f, 0.5f), new Vector2(6, 0), Vector2.Zero);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = Ui.CreateLabel("LiftedText", face, "", counter.Text?.FontSize ?? 32, Color.White, counter.Text?.Font);
        text.Alignment = TextAnchor.MiddleRight;
        text.RaycastTarget = false;
        var group = face.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _lifted.Add(new Lifted { Counter = counter, Group = group, Text = text, Face = face, Icon = icon });
    }

    private void PlaceLifted()
    {
        for (var i = _lifted.Count - 1; i >= 0; i--)
        {
            var lifted = _lifted[i];
            var flying = _icons.Any(c => c.Counter == lifted.Counter);
            var fade = flying ? 1f : 1f - Math.Clamp((_clock - lifted.LastLanding) / LiftAfterSeconds, 0f, 1f);
            if (!flying && (fade <= 0 || !lifted.Counter.IsAlive))
            {
                _lifted.RemoveAt(i);
                if (lifted.Group.IsAlive)
                {
                    Destroy(lifted.Group.GameObject);
                }

                continue;
            }

            lifted.Group.Alpha = fade;
            lifted.Text.Text = GS.FormatNumber(lifted.Counter.Shown);
            if (lifted.Counter.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } pill && _canvas is { } canvas)
            {
                var scale = canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
                var size = new Vector2(pill.ScreenRect.Width, pill.ScreenRect.Height) / scale;
                var rect = Ui.RectOf(lifted.Face);
                rect.SizeDelta = size;
                rect.AnchoredPosition = rect.ScreenToAnchoredPosition(pill.ScreenRect.Center);
                rect.Transform.LocalScale = pill.Transform.LocalScale;
                lifted.Face.CornerRadius = size.Y / 2;
                Ui.RectOf(lifted.Icon).SizeDelta = new Vector2(Math.Max(0, size.Y - 8), Math.Max(0, size.Y - 8));
                Ui.RectOf(lifted.Text).Stretch(size.Y + 6, 4, 18, 4);
                // Hidden until the real pill has a place on screen.
                lifted.Group.Alpha = size.Y > 0 ? fade : 0;
            }
        }
    }

    private void Land(int index)
    {
        var icon = _icons[index];
        _icons.RemoveAt(index);
        if (icon.Image.IsAlive)
        {
            Destroy(icon.Image.GameObject);
        }

        // The last coin of a counter brings it exactly to the balance, whatever the shares rounded to.
        if (_icons.Any(i => i.Counter == icon.Counter))
        {
            icon.Counter.Release(icon.Share);
        }
        else
        {
            icon.Counter.Release(icon.Counter.Held);
        }

        Pulse(icon.Counter);
        if (_lifted.FirstOrDefault(l => l.Counter == icon.Counter) is { } lifted)
        {
            lifted.LastLanding = _clock;
        }

        if (_clock >= _nextTick)
        {
            _nextTick = _clock + TickSeconds;
            SoundBoard.Play(Loop, SoundList.Coin, 0.35f);
        }
    }

    private void LandAll()
    {
        foreach (var icon in _icons)
        {
            icon.Counter.Release(icon.Counter.Held);
            if (icon.Image.IsAlive)
            {
                Destroy(icon.Image.GameObject);
            }
        }

        _icons.Clear();
        foreach (var lifted in _lifted.Where(l => l.Group.IsAlive))
        {
            Destroy(lifted.Group.GameObject);
        }

        _lifted.Clear();
    }

    private void Pulse(BalanceCounter counter)
    {
        var pill = counter.Transform.Parent;
        if (pill is null)
        {
            return;
        }

        Loop.Tweens.Kill(pill.GameObject);
        pill.LocalScale = new Vector3(1.12f, 1.12f, 1);
        pill.TweenScale(Vector3.One, 0.18f).SetEase(Ease.OutQuad);
    }

    /// <summary>Where an icon lands: the counter's own icon, else the counter's figure.</summary>
    private static Vector2 Target(BalanceCounter counter)
    {
        var pill = counter.Transform.Parent;
        for (var i = 0; pill is not null && i < pill.ChildCount; i++)
        {
            var child = pill.GetChild(i);
            if (child.GameObject.Name.EndsWith("Icon", StringComparison.Ordinal) && child.GameObject.GetComponent<RectTransform>() is { } icon)
            {
                return icon.ScreenRect.Center;
            }
        }

        return counter.GameObject.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
    }

    private Canvas? EnsureCanvas()
    {
        if (_canvas is { IsAlive: true })
        {
            return _canvas;
        }

        _canvas = Ui.CreateCanvas("CoinFlight", FlightSortOrder);
        return _canvas;
    }
}
