namespace Cupfall.Tools.SoundGen;

/// <summary>The recipe of each sound effect: a few oscillators, noise and envelopes.</summary>
public static class SoundRecipes
{
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> All =
    [
        ("click", Click),
        ("toast", Toast),
        ("whoosh", Whoosh),
        ("coin", Coin),
        ("putt", Putt),
        ("cup", Cup),
        ("wall", MoreSoundRecipes.Wall),
        ("tick", MoreSoundRecipes.Tick),
        ("stageend", MoreSoundRecipes.StageEnd),
        ("podium", MoreSoundRecipes.Podium),
        ("chest", MoreSoundRecipes.Chest),
        ("denied", MoreSoundRecipes.Denied),
        ("practice_hit", PracticeSoundRecipes.Hit),
        ("practice_hole", PracticeSoundRecipes.Hole),
    ];

    /// <summary>The music loops, written at <see cref="MusicRecipes.SampleRate"/>.</summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> Music =
    [
        ("music_lobby", MusicRecipes.Lobby),
        ("music_match", MusicRecipes.Match),
    ];

    /// <summary>A soft tap: a falling sine blip with a breath of noise on the attack.</summary>
    public static float[] Click()
    {
        var buffer = new float[Dsp.Samples(0.06f)];
        var noise = new NoiseSource(0xC11Cu);
        var filter = new BandPass(Dsp.SampleRate, 1.2f);
        float phase = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float freq = 1150f + (700f * Dsp.Decay(t, 0.006f));
            phase += MathF.Tau * freq / Dsp.SampleRate;
            float tone = MathF.Sin(phase) * Dsp.Decay(t, 0.011f);
            float tick = filter.Process(noise.Next(), 3500f) * Dsp.Decay(t, 0.0015f);
            buffer[i] = (0.8f * tone) + (0.5f * tick);
        }

        return Dsp.Finish(buffer, 0.001f, 0.01f);
    }

    /// <summary>A gentle rising "bloop" with a quiet octave above it.</summary>
    public static float[] Toast()
    {
        var buffer = new float[Dsp.Samples(0.15f)];
        float phase = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float freq = 440f + (420f * (1f - Dsp.Decay(t, 0.025f)));
            phase += MathF.Tau * freq / Dsp.SampleRate;
            float attack = 1f - Dsp.Decay(t, 0.004f);
            float body = attack * Dsp.Decay(t, 0.045f);
            buffer[i] = body * (MathF.Sin(phase) + (0.18f * MathF.Sin(2f * phase)));
        }

        return Dsp.Finish(buffer, 0.002f, 0.02f);
    }

    /// <summary>Air moving past: band-passed noise whose centre sweeps up and back while it swells and fades.</summary>
    public static float[] Whoosh()
    {
        var buffer = new float[Dsp.Samples(0.3f)];
        var noise = new NoiseSource(0x5EEDu);
        var low = new BandPass(Dsp.SampleRate, 0.9f);
        var high = new BandPass(Dsp.SampleRate, 2.5f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float u = i / (float)(buffer.Length - 1);
            float swell = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)), 2f);
            float centre = 350f + (2200f * MathF.Sin(MathF.PI * u));
            float n = noise.Next();
            buffer[i] = swell * (low.Process(n, centre) + (0.35f * high.Process(n, centre * 2.2f)));
        }

        return Dsp.Finish(buffer, 0.005f, 0.03f);
    }

    /// <summary>Two bell tones a fourth apart (B5 then E6), the second ringing out.</summary>
    public static float[] Coin()
    {
        var buffer = new float[Dsp.Samples(0.4f)];
        AddBell(buffer, 987.77f, 0f, 0.05f, 0.7f);
        AddBell(buffer, 1318.51f, 0.075f, 0.12f, 1f);
        return Dsp.Finish(buffer, 0.001f, 0.04f);
    }

    /// <summary>A putter face striking a ball: a bright click, a hollow "tock" and a small low thump.</summary>
    public static float[] Putt()
    {
        var buffer = new float[Dsp.Samples(0.12f)];
        var noise = new NoiseSource(0x9077u);
        var click = new BandPass(Dsp.SampleRate, 1.5f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float transient = click.Process(noise.Next(), 3200f) * Dsp.Decay(t, 0.0025f);
            float tock = MathF.Sin(MathF.Tau * 920f * t) * Dsp.Decay(t, 0.016f);
            float knock = MathF.Sin(MathF.Tau * 1730f * t) * Dsp.Decay(t, 0.007f);
            float thump = MathF.Sin(MathF.Tau * (170f + (90f * Dsp.Decay(t, 0.01f))) * t) * Dsp.Decay(t, 0.03f);
            buffer[i] = (1.1f * transient) + (0.7f * tock) + (0.3f * knock) + (0.45f * thump);
        }

        return Dsp.Finish(buffer, 0.0005f, 0.015f);
    }

    /// <summary>
    /// The ball drops in: a first loud knock on the cup's rim, bounces that come quicker and softer,
    /// then a dull settle on the bottom.
    /// </summary>
    public static float[] Cup()
    {
        var buffer = new float[Dsp.Samples(0.5f)];
        var noise = new NoiseSource(0xC0Bu);
        float at = 0.004f;
        float gap = 0.085f;
        float level = 1f;
        for (int hit = 0; hit < 8 && at < 0.42f; hit++)
        {
            float detune = 1f + (0.06f * noise.Next());
            AddKnock(buffer, at, level, 1350f * detune, noise);
            at += gap;
            gap *= 0.74f;
            level *= 0.72f;
        }

        // Settling on the cup floor: low and muffled.
        for (int i = Dsp.Samples(at); i < buffer.Length; i++)
        {
            float t = Dsp.Time(i) - at;
            buffer[i] += 0.35f * MathF.Sin(MathF.Tau * 210f * t) * Dsp.Decay(t, 0.03f);
        }

        return Dsp.Finish(buffer, 0.001f, 0.05f);
    }

    private static void AddBell(float[] buffer, float freq, float start, float tau, float level)
    {
        (float Ratio, float Gain, float Tau)[] partials = [(1f, 1f, 1f), (2.01f, 0.35f, 0.55f), (3.02f, 0.12f, 0.3f), (4.17f, 0.06f, 0.2f)];
        for (int i = Dsp.Samples(start); i < buffer.Length; i++)
        {
            float t = Dsp.Time(i) - start;
            float attack = 1f - Dsp.Decay(t, 0.0015f);
            float sum = 0f;
            foreach ((float ratio, float gain, float partialTau) in partials)
            {
                sum += gain * MathF.Sin(MathF.Tau * freq * ratio * t) * Dsp.Decay(t, tau * partialTau);
            }

            buffer[i] += level * attack * sum;
        }
    }

    /// <summary>One hard plastic knock: a damped pair of resonances and a noise tick.</summary>
    private static void AddKnock(float[] buffer, float start, float level, float freq, NoiseSource noise)
    {
        var tick = new BandPass(Dsp.SampleRate, 2f);
        int first = Dsp.Samples(start);
        int last = Math.Min(buffer.Length, first + Dsp.Samples(0.08f));
        for (int i = first; i < last; i++)
        {
            float t = Dsp.Time(i) - start;
            float ring = (MathF.Sin(MathF.Tau * freq * t) * Dsp.Decay(t, 0.012f))
                + (0.5f * MathF.Sin(MathF.Tau * freq * 1.73f * t) * Dsp.Decay(t, 0.006f))
                + (0.4f * MathF.Sin(MathF.Tau * 320f * t) * Dsp.Decay(t, 0.015f));
            float click = tick.Process(noise.Next(), 4200f) * Dsp.Decay(t, 0.0015f);
            buffer[i] += level * (ring + (0.9f * click));
        }
    }
}
