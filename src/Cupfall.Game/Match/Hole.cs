using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The cup: a trigger volume at the bottom of the hole. It credits each ball that drops in to its seat once,
/// re-ranks the score board, takes the ball out of play, and ends the stage when the sixth ball has dropped.
/// A counted ball is re-tagged "Untagged", so a second entry counts nothing.
/// </summary>
public sealed class Hole : Component
{
    /// <summary>A match seats six players; the sixth ball in the cup ends the stage.</summary>
    public const int SeatsPerMatch = 6;

    public const float SettleSeconds = 0.5f;
    public const float BotRemovalSeconds = 1f;

    private static readonly LoopStatic<Hole> s_inst = new();

    public static Hole? Inst => s_inst.Value;

    /// <summary>Balls that have dropped into this cup since the course started.</summary>
    public int Winner;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }
    }

    protected override void Start() => Winner = 0;

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    protected override void OnTriggerEnter(Collider other)
    {
        // Once the stage has ended its standings are final: a ball still rolling in counts for nothing.
        if (CanvasManager.Inst is not { IsStageEnded: false } match)
        {
            return;
        }

        // A ball is credited only for strokes it took: one that rolls in before its first stroke counts nothing.
        var entering = other.GameObject;
        switch (entering.Tag)
        {
            case MatchTags.Ball when entering.GetComponent<Ball>() is { HitCounter: > 0 } ball:
                CountPlayerBall(match, ball);
                break;
            case MatchTags.BotBall when entering.GetComponent<Botball>() is { HitCounter: > 0 } bot:
                CountBotBall(match, bot);
                break;
            case MatchTags.RealBall when entering.GetComponent<Ball>() is { IsGhost: true, HitCounter: > 0 } ghost:
                CountOpponent(match, ghost.GameObject, ghost.ID, ghost.HitCounter, ghost.PlayerNameTxt);
                break;
        }
    }

    private void CountPlayerBall(CanvasManager match, Ball b)
    {
        b.GameObject.Tag = GameObject.Untagged;
        Winner += 1;
        MatchSounds.Play(this, SoundList.Cup);
        Credit(b.ID, b.HitCounter);
        match.SetScore(Seats);
        match.ShowHoleOut(b.HitCounter);
        CupConfetti.Burst(this);
        Log.Info("Set");
        match.AfterSteps(SettleSeconds, _settleInCup ??= o => SettleInCup((Ball)o), b);

        if (b.PlayerNameTxt is { } tag)
        {
            Destroy(NameTagObject(tag), SettleSeconds);
        }

        if (b.ui_direction is { } marker)
        {
            Destroy(marker, SettleSeconds);
        }

        if (b.TR is { } aiming)
        {
            Destroy(aiming.Transform.GameObject, SettleSeconds);
        }

        if (b.Transform.ChildCount > 0)
        {
            Destroy(b.Transform.GetChild(0).GameObject, SettleSeconds);
        }

        if (b.GetComponent<TrailRenderer>() is { } trail)
        {
            Destroy(trail);
        }

        EndStageAfterSixth(match);
    }

    private void CountBotBall(CanvasManager match, Botball k) => CountOpponent(match, k.GameObject, k.ID, k.HitCounter, k.PlayerNameTxt);

    /// <summary>An opponent's ball (a bot's, or a real player's replaying its round) is credited and leaves the course.</summary>
    private void CountOpponent(CanvasManager match, GameObject ball, int seat, int strokes, Engine.UI.Label? nameTag)
    {
        ball.Tag = GameObject.Untagged;
        Winner += 1;
        MatchSounds.Play(this, SoundList.BotCup);
        Credit(seat, strokes);
        if (nameTag is { } tag)
        {
            Destroy(NameTagObject(tag), SettleSeconds);
        }

        // Off the course on a fixed step, not at a frame's end: the balls still rolling meet it or not alike
        // at any frame rate.
        match.AfterSteps(BotRemovalSeconds, s_takeOff, ball);
        match.SetScore(Seats);
        EndStageAfterSixth(match);
    }

    private static readonly Action<object> s_takeOff = static o =>
    {
        if (o is GameObject { IsAlive: true } ball)
        {
            ball.SetActive(false);
            Destroy(ball);
        }
    };

    private Action<object>? _settleInCup;

    private void SettleInCup(Ball b)
    {
        if (!b.IsAlive)
        {
            return;
        }

        b.ISWin = true;
        if (b.Body is { } body)
        {
            // Still first: a kinematic body keeps moving at the velocity it has.
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.Position = Transform.Position;
            body.IsKinematic = true;
        }
        else
        {
            b.Transform.Position = Transform.Position;
        }
    }

    private void EndStageAfterSixth(CanvasManager match)
    {
        if (GS.Inst is not null && Winner >= SeatsPerMatch)
        {
            match.StageEnd();
        }
    }

    private static List<PlayerDetail> Seats => GS.Inst?.Players ?? [];

    private static void Credit(int id, int strokes)
    {
        foreach (var p in Seats)
        {
            if (p.ID == id)
            {
                p.ScoreData ??= new PlayerScoringData();
                p.ScoreData.HitCounter += strokes;
                p.ScoreData.WinCounter += 1;
            }
        }
    }

    /// <summary>The whole name tag a label belongs to: its floating tag, or the label's own object.</summary>
    private static GameObject NameTagObject(Engine.UI.Label label) =>
        label.GameObject.GetComponentInParent<FloatingText>()?.GameObject ?? label.GameObject;
}
