namespace Cupfall.Tools.SoundGen;

/// <summary>The match's knocks, ticks and fanfares and the lobby's chest and refusal.</summary>
public static class MoreSoundRecipes
{
    /// <summary>The ball against a cushion: a dull wooden knock, lower and shorter than the cup's.</summary>
    public static float[] Wall()
    {
        var buffer = new float[Dsp.Samples(0.14f)];
        var noise = new NoiseSource(0xBA11u);
        var body = new BandPass(Dsp.SampleRate, 3f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float thud = MathF.Sin(MathF.Tau * (240f + (120f * Dsp.Decay(t, 0.006f))) * t) * Dsp.Decay(t, 0.025f);
            float wood = body.Process(noise.Next(), 700f) * Dsp.Decay(t, 0.02f);
            float click = MathF.Sin(MathF.Tau * 1900f * t) * Dsp.Decay(t, 0.003f);
            buffer[i] = (0.8f * thud) + (1.2f * wood) + (0.25f * click);
        }

        return Dsp.Finish(buffer, 0.0005f, 0.02f);
    }

    /// <summary>A clock tick for the last seconds: a short bright wooden tock.</summary>
    public static float[] Tick()
    {
        var buffer = new float[Dsp.Samples(0.09f)];
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            buffer[i] = (MathF.Sin(MathF.Tau * 1320f * t) * Dsp.Decay(t, 0.012f))
                + (0.4f * MathF.Sin(MathF.Tau * 2640f * t) * Dsp.Decay(t, 0.006f));
        }

        return Dsp.Finish(buffer, 0.0005f, 0.01f);
    }

    /// <summary>The stage is over: a falling three-note horn (G, E, C) with a soft buzz.</summary>
    public static float[] StageEnd()
    {
        var buffer = new float[Dsp.Samples(0.9f)];
        AddHorn(buffer, 783.99f, 0f, 0.18f);
        AddHorn(buffer, 659.25f, 0.18f, 0.18f);
        AddHorn(buffer, 523.25f, 0.36f, 0.5f);
        return Dsp.Finish(buffer, 0.003f, 0.08f);
    }

    /// <summary>The podium: a rising major arpeggio into a held chord.</summary>
    public static float[] Podium()
    {
        var buffer = new float[Dsp.Samples(1.6f)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int k = 0; k < notes.Length; k++)
        {
            AddHorn(buffer, notes[k], k * 0.13f, 0.16f);
        }

        AddHorn(buffer, 523.25f, 0.55f, 0.95f);
        AddHorn(buffer, 659.25f, 0.55f, 0.95f);
        AddHorn(buffer, 783.99f, 0.55f, 0.95f);
        return Dsp.Finish(buffer, 0.003f, 0.2f);
    }

    /// <summary>A chest lid thrown open: a creak of noise, then a shimmer of bells climbing.</summary>
    public static float[] Chest()
    {
        var buffer = new float[Dsp.Samples(0.9f)];
        var noise = new NoiseSource(0xC4E5u);
        var creak = new BandPass(Dsp.SampleRate, 6f);
        int creakEnd = Dsp.Samples(0.18f);
        for (int i = 0; i < creakEnd; i++)
        {
            float t = Dsp.Time(i);
            float centre = 500f + (900f * t / 0.18f);
            buffer[i] = 1.4f * creak.Process(noise.Next(), centre) * MathF.Sin(MathF.PI * t / 0.18f);
        }

        float[] sparkle = [1568f, 1975.5f, 2349.3f, 3136f];
        for (int k = 0; k < sparkle.Length; k++)
        {
            AddSine(buffer, sparkle[k], 0.16f + (k * 0.07f), 0.18f, 0.5f);
        }

        return Dsp.Finish(buffer, 0.002f, 0.1f);
    }

    /// <summary>No: two low flat buzzes.</summary>
    public static float[] Denied()
    {
        var buffer = new float[Dsp.Samples(0.32f)];
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float gate = (t < 0.12f || (t > 0.16f && t < 0.3f)) ? 1f : 0f;
            float phase = (t * 196f) % 1f;
            float saw = (2f * phase) - 1f;
            buffer[i] = gate * ((0.5f * saw) + (0.5f * MathF.Sin(MathF.Tau * 98f * t)));
        }

        // Soften the gate's edges.
        var smoothed = new float[buffer.Length];
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += 0.15f * (buffer[i] - y);
            smoothed[i] = y;
        }

        return Dsp.Finish(smoothed, 0.002f, 0.02f);
    }

    /// <summary>A brass-like tone: a few odd and even partials swelling in and dying away.</summary>
    private static void AddHorn(float[] buffer, float freq, float start, float length)
    {
        int first = Dsp.Samples(start);
        int last = Math.Min(buffer.Length, first + Dsp.Samples(length + 0.25f));
        for (int i = first; i < last; i++)
        {
            float t = Dsp.Time(i) - start;
            float swell = 1f - Dsp.Decay(t, 0.015f);
            float release = t < length ? 1f : Dsp.Decay(t - length, 0.06f);
            float tone = MathF.Sin(MathF.Tau * freq * t) + (0.45f * MathF.Sin(MathF.Tau * freq * 2f * t))
                + (0.25f * MathF.Sin(MathF.Tau * freq * 3f * t)) + (0.1f * MathF.Sin(MathF.Tau * freq * 4f * t));
            buffer[i] += 0.3f * swell * release * tone;
        }
    }

    private static void AddSine(float[] buffer, float freq, float start, float tau, float level)
    {
        for (int i = Dsp.Samples(start); i < buffer.Length; i++)
        {
            float t = Dsp.Time(i) - start;
            buffer[i] += level * (1f - Dsp.Decay(t, 0.002f)) * MathF.Sin(MathF.Tau * freq * t) * Dsp.Decay(t, tau);
        }
    }
}
