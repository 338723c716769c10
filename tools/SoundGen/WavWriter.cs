/*
 * Turns float samples into a complete WAV file in memory, a 44-byte header followed by
 * little-endian 16-bit samples, and writes it in one call, replacing any file at that path.
 */
using System.Buffers.Binary;

namespace Cupfall.Tools.SoundGen;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
public static class WavWriter
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate)
    {
        File.WriteAllBytes(path, Encode(samples, sampleRate));
    }

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        const int Channels = 1;
        const int BytesPerSample = 2;
        int dataLength = samples.Length * BytesPerSample;
        var bytes = new byte[44 + dataLength];
        Span<byte> s = bytes;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLength);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 22050 * 1 * 2 = 44100 for the music.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLength);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the scaled value within a short, so the cast cannot wrap: 1
            // gives 32767, -1 gives -32767 and 2 also gives 32767.
            int value = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], (short)value);
        }

        return bytes;
    }
}
