using System.Text;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// A reused buffer for the NUL-terminated UTF-8 that raylib's text calls take, so drawing text every frame
/// does not allocate. Not thread-safe: the renderer is used from the loop's thread only.
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[256];

    /// <summary>The encoded text followed by a 0 byte; valid until the next call.</summary>
    public byte[] Encode(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_buffer.Length < needed)
        {
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        }

        var length = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[length] = 0;
        return _buffer;
    }
}
