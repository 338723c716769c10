namespace Cupfall.Tools.SoundGen;

/// <summary>
/// The two music loops, at a lower sample rate to keep the files small. Each is a few bars of chords, a bass
/// and a plucked melody; every note's tail wraps round to the loop's start, so the loop has no seam.
/// </summary>
public static class MusicRecipes
{
    public const int SampleRate = 22050;

    /// <summary>The lobby: relaxed, 96 beats a minute, C – Am – F – G.</summary>
    public static float[] Lobby() => Song(
        bpm: 96,
        chords: [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]],
        melody: [659.25f, 783.99f, 880f, 783.99f, 659.25f, 587.33f, 523.25f, 587.33f, 698.46f, 659.25f, 587.33f, 523.25f, 587.33f, 659.25f, 587.33f, 493.88f],
        seed: 0x10BBu);

    /// <summary>A match: brisker, 120 beats a minute, Am – F – C – G.</summary>
    public static float[] Match() => Song(
        bpm: 120,
        chords: [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]],
        melody: [880f, 659.25f, 783.99f, 659.25f, 698.46f, 523.25f, 659.25f, 523.25f, 783.99f, 659.25f, 523.25f, 659.25f, 739.99f, 587.33f, 783.99f, 587.33f],
        seed: 0x3A7Cu);

    /// <summary>Four bars of four beats: a pad per bar, a bass note per beat, a melody note per beat.</summary>
    private static float[] Song(float bpm, float[][] chords, float[] melody, uint seed)
    {
        float beat = 60f / bpm;
        int beats = chords.Length * 4;
        var buffer = new float[(int)MathF.Round(beats * beat * SampleRate)];
        var noise = new NoiseSource(seed);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            float barStart = bar * 4 * beat;
            foreach (float f in chords[bar])
            {
                AddPad(buffer, f, barStart, 4 * beat);
            }

            for (int b = 0; b < 4; b++)
            {
                float at = barStart + (b * beat);
                AddPluck(buffer, chords[bar][0] / 2f, at, 0.25f, 0.5f);
                AddPluck(buffer, melody[(bar * 4) + b], at, 0.18f, 0.32f);
                // A soft shaker on the off-beat keeps it moving.
                AddShaker(buffer, at + (beat / 2f), noise);
            }
        }

        float mean = buffer.Average();
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        }

        float gain = peak > 0f ? MathF.Pow(10f, -6f / 20f) / peak : 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }

        return buffer;
    }

    private static void Add(float[] buffer, int sample, float value) => buffer[sample % buffer.Length] += value;

    private static void AddPad(float[] buffer, float freq, float start, float length)
    {
        int first = (int)(start * SampleRate);
        int count = (int)((length + 0.4f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.3f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.12f));
            float tone = MathF.Sin(MathF.Tau * freq * t) + (0.3f * MathF.Sin(MathF.Tau * freq * 2.003f * t));
            Add(buffer, first + i, 0.09f * env * tone);
        }
    }

    private static void AddPluck(float[] buffer, float freq, float start, float tau, float level)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(tau * 6f * SampleRate);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / tau);
            float tone = MathF.Sin(MathF.Tau * freq * t) + (0.25f * MathF.Sin(MathF.Tau * freq * 2f * t) * MathF.Exp(-t / (tau * 0.3f)));
            Add(buffer, first + i, level * env * tone);
        }
    }

    private static void AddShaker(float[] buffer, float start, NoiseSource noise)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(0.05f * SampleRate);
        float last = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            // A first difference tilts the noise towards the highs.
            Add(buffer, first + i, 0.05f * (n - last) * MathF.Exp(-t / 0.012f));
            last = n;
        }
    }
}
