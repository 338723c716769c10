namespace Cupfall.Tools.SoundGen;

/// <summary>The practice course's own two sounds: the shot and the ball dropping into the hole.</summary>
public static class PracticeSoundRecipes
{
    /// <summary>A bright club "tock": a short high knock over a quick noise click.</summary>
    public static float[] Hit()
    {
        var buffer = new float[Dsp.Samples(0.12f)];
        var noise = new NoiseSource(0x7AC4u);
        var filter = new BandPass(Dsp.SampleRate, 1.6f);
        float phase = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            float freq = 1650f - (500f * (1f - Dsp.Decay(t, 0.02f)));
            phase += MathF.Tau * freq / Dsp.SampleRate;
            float knock = MathF.Sin(phase) * Dsp.Decay(t, 0.018f);
            float click = filter.Process(noise.Next(), 4200f) * Dsp.Decay(t, 0.003f);
            buffer[i] = (0.75f * knock) + (0.6f * click);
        }

        return Dsp.Finish(buffer, 0.0005f, 0.02f);
    }

    /// <summary>The ball rattling into the cup, then a short rising two-note chime.</summary>
    public static float[] Hole()
    {
        var buffer = new float[Dsp.Samples(0.75f)];
        var noise = new NoiseSource(0x401Eu);
        var rattle = new BandPass(Dsp.SampleRate, 2.2f);
        float first = 0f;
        float second = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = Dsp.Time(i);
            // Three knocks against the cup's wall, each softer than the last.
            float knocks = 0f;
            for (int k = 0; k < 3; k++)
            {
                knocks += Dsp.Decay(t - (k * 0.06f), 0.008f) * (1f - (k * 0.3f)) * (t >= k * 0.06f ? 1f : 0f);
            }

            float thud = rattle.Process(noise.Next(), 900f) * knocks;
            first += MathF.Tau * 784f / Dsp.SampleRate;
            second += MathF.Tau * 1175f / Dsp.SampleRate;
            float chimeA = t >= 0.22f ? MathF.Sin(first) * Dsp.Decay(t - 0.22f, 0.12f) : 0f;
            float chimeB = t >= 0.36f ? MathF.Sin(second) * Dsp.Decay(t - 0.36f, 0.16f) : 0f;
            buffer[i] = (0.9f * thud) + (0.45f * chimeA) + (0.45f * chimeB);
        }

        return Dsp.Finish(buffer, 0.001f, 0.05f);
    }
}
