namespace Cupfall.Tools.SoundGen;

/// <summary>A seeded xorshift noise source, so every run writes the same bytes.</summary>
public sealed class NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>White noise in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return ((_state >> 8) / 8388608f) - 1f;
    }
}

/// <summary>A second-order band-pass (constant peak gain) whose centre can move every sample.</summary>
public sealed class BandPass(int sampleRate, float q)
{
    private float _x1;
    private float _x2;
    private float _y1;
    private float _y2;

    public float Process(float x, float centreHz)
    {
        float w = MathF.Tau * Math.Clamp(centreHz, 20f, sampleRate * 0.45f) / sampleRate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0 = alpha / a0;
        float a1 = -2f * MathF.Cos(w) / a0;
        float a2 = (1f - alpha) / a0;
        float y = (b0 * x) - (b0 * _x2) - (a1 * _y1) - (a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>Helpers that shape a finished buffer.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float Time(int sample) => sample / (float)SampleRate;

    /// <summary>An exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>Short raised-cosine fades at both ends so playback never starts or stops on a step.</summary>
    public static void Fade(float[] buffer, float fadeIn, float fadeOut)
    {
        int n = Samples(fadeIn);
        for (int i = 0; i < n && i < buffer.Length; i++)
        {
            buffer[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / n));
        }

        int m = Samples(fadeOut);
        for (int i = 0; i < m && i < buffer.Length; i++)
        {
            buffer[buffer.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / m));
        }
    }

    /// <summary>Scales the buffer so its largest sample sits at <paramref name="peakDb"/> dB below full scale.</summary>
    public static void Normalise(float[] buffer, float peakDb)
    {
        float peak = 0f;
        foreach (float s in buffer)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        if (peak <= 0f)
        {
            return;
        }

        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Every sound ends the same way: no offset, soft ends, peak at -4 dBFS.</summary>
    public static float[] Finish(float[] buffer, float fadeIn, float fadeOut)
    {
        RemoveDc(buffer);
        Fade(buffer, fadeIn, fadeOut);
        Normalise(buffer, -4f);
        return buffer;
    }

    /// <summary>Removes any constant offset, which would otherwise click at the ends.</summary>
    public static void RemoveDc(float[] buffer)
    {
        float mean = buffer.Average();
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] -= mean;
        }
    }
}
