using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Game.Match;
using Cupfall.Game.Screens.Audio;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Audio;

/// <summary>A whole match played headless, listened to: which sound plays at which moment, and silence under
/// the switches.</summary>
public sealed class MatchSoundTests
{
    /// <summary>What the match looked like at the end of the frame in which a sound played.</summary>
    private sealed record Moment(int Stage, int Timer, bool StageEnded, bool Finished, int PlayerStrokes);

    private static Moment Now(GameWorld world)
    {
        var match = CanvasManager.Inst;
        return new Moment(world.Gs.Counter, match?.Timer ?? -1, match?.IsStageEnded ?? false,
            match?.IsGameFinished ?? false, EngineObject.Live(Ball.Inst)?.HitCounter ?? 0);
    }

    [Fact]
    public void A_whole_match_sounds_each_moment_when_it_happens()
    {
        using var world = new GameWorld(seed: 21);
        world.BootToLobby();
        using var heard = new HeardSounds<Moment>(world.Loop, () => Now(world));

        // The player's strokes as they happen, and each stage's timer when it ends.
        var strokeFrames = new List<double>();
        var stageEndTimers = new List<int>();
        Ball? ball = null;
        var lastStrokes = 0;
        CanvasManager? ended = null;
        world.Loop.FrameEnded += () =>
        {
            if (EngineObject.Live(Ball.Inst) is { } b)
            {
                if (b != ball)
                {
                    (ball, lastStrokes) = (b, 0);
                }

                if (b.HitCounter > lastStrokes)
                {
                    strokeFrames.Add(world.Loop.Time.Time);
                    lastStrokes = b.HitCounter;
                }
            }

            if (CanvasManager.Inst is { } m && m != ended && (m.IsStageEnded || m.IsGameFinished))
            {
                ended = m;
                stageEndTimers.Add(m.Timer);
            }
        };

        world.Gs.CurrentTableTotalprize = 600;
        // The first stage is cut short, so its countdown runs out; the others end when the sixth ball drops.
        MatchRun.PlayMatch(world, () => CanvasManager.Inst!.Timer = CanvasManager.TickFrom + 2);
        world.RunUntil(() => world.Loop.FindComponent<Cupfall.Game.Matchmaking.ResultReveal>() is { IsDone: true }, 15);
        var players = world.Gs.Players;

        // The stroke: one putt in the very frame of each stroke, louder with more power, never silent.
        var putts = heard.Named("putt").ToList();
        Assert.NotEmpty(putts);
        Assert.Equal(strokeFrames, putts.Select(p => p.Time));
        Assert.All(putts, p => Assert.InRange(p.Volume, MatchSounds.SoftestStroke, 1f));

        // The cup: the player's drop at full volume, each bot's quieter, once per ball holed.
        var cups = heard.All.Where(h => h.Clip == "cup").ToList();
        var mine = cups.Where(c => c.Pitch == 1f).ToList();
        var bots = cups.Where(c => c.Pitch < 1f).ToList();
        Assert.Equal(players.Single(p => !p.ISBot).ScoreData!.WinCounter, mine.Count);
        Assert.Equal(players.Where(p => p.ISBot).Sum(p => p.ScoreData!.WinCounter), bots.Count);
        Assert.NotEmpty(bots);
        Assert.All(bots, b => Assert.True(b.Volume < 0.5f, $"a bot's drop played at {b.Volume}"));

        // The countdown's last five seconds tick, once a second, in every stage until it ended.
        Assert.Equal(3, stageEndTimers.Count);
        Assert.Equal(0, stageEndTimers[0]);
        var ticks = heard.Named("tick").ToList();
        Assert.Equal(CanvasManager.TickFrom, ticks.Count(t => t.Moment.Stage == 1));
        Assert.All(ticks.Zip(ticks.Skip(1)).Where(p => p.First.Moment.Stage == p.Second.Moment.Stage), p => Assert.Equal(1.0, p.Second.Time - p.First.Time, 2));
        for (var stage = 1; stage <= 3; stage++)
        {
            var expected = Enumerable.Range(1, CanvasManager.TickFrom).Reverse().Where(t => t > stageEndTimers[stage - 1]);
            Assert.Equal(expected, ticks.Where(t => t.Moment.Stage == stage && !t.Moment.StageEnded).Select(t => t.Moment.Timer));
        }

        // Stage end after stages 1 and 2 (the counter has moved on in that frame); the podium with the result.
        Assert.Equal([2, 3], heard.Named("stageend").Select(s => s.Moment.Stage));
        Assert.All(heard.Named("stageend"), s => Assert.True(s.Moment.StageEnded));
        var podium = Assert.Single(heard.Named("podium"));
        Assert.True(podium.Moment.Finished);

        // A prize rings as it is paid, and its count ticks after the podium; without one the coins stay quiet.
        var prize = world.Loop.FindComponent<Cupfall.Game.Matchmaking.ResultUI>()!.PlayerPrize;
        var coins = heard.Named("coin").ToList();
        Assert.Equal(prize > 0, coins.Any(c => c.Time < podium.Time && c.Moment.Finished));
        Assert.Equal(prize > 0, coins.Count(c => c.Time > podium.Time) > 3);
        Assert.All(coins.Zip(coins.Skip(1)).Where(p => p.First.Time > podium.Time), p => Assert.True(p.Second.Time - p.First.Time >= Cupfall.Game.Matchmaking.ResultReveal.TickSeconds - 1e-6));

        // Wall knocks, when the ball met a wall: loudness from the impact and a few a second at most.
        var walls = heard.Named("wall").ToList();
        Assert.All(walls, w => Assert.InRange(w.Volume, 0.2f, 0.91f));
        Assert.All(walls.Zip(walls.Skip(1)), pair => Assert.True(pair.Second.Time - pair.First.Time >= BallImpactSound.MinSeconds - 1e-6));

        // One match loop for all three stages, at full music volume; the lobby's faded out and stopped.
        var loops = ((SilentAudioDevice)world.Loop.Audio).Loops;
        var match = Assert.Single(loops, l => l.Clip.Name == "music_match");
        Assert.False(match.IsStopped);
        Assert.Equal(SoundBoard.Of(world.Loop).Music.Volume, match.Volume);
        Assert.All(loops.Where(l => l.Clip.Name == "music_lobby"), l => Assert.True(l.IsStopped));
    }

    [Fact]
    public void With_sound_and_music_switched_off_a_whole_match_and_the_lobby_stay_silent()
    {
        using var world = new GameWorld(seed: 21);
        world.BootToLobby();
        var switches = SettingSwitches.Of(world.Loop);
        switches.Switch(SettingSwitches.SoundKey, false);
        switches.Switch(SettingSwitches.MusicKey, false);
        world.RunSeconds(MusicPlayer.FadeSeconds + 0.1);
        var device = (SilentAudioDevice)world.Loop.Audio;
        device.Played.Clear();

        // Buttons, a pop-up and a refused table in the lobby, then a whole match.
        world.Click("setting");
        world.RunSeconds(0.7);
        world.Click("close");
        world.RunSeconds(0.7);
        MatchRun.PlayMatch(world);
        world.RunSeconds(2);

        Assert.Empty(device.Played);
        Assert.All(device.Loops, l => Assert.True(l.IsStopped, $"{l.Clip.Name} still plays"));

        // The same sounds come back at once when the switch goes on again.
        switches.Switch(SettingSwitches.SoundKey, true);
        SoundBoard.Play(world.Loop, SoundList.Click);
        Assert.Single(device.Played);
    }
}
