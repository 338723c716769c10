using System.Buffers.Binary;

namespace Cupfall.Engine.Content;

/// <summary>Reads a JPEG's size from its frame header, so a picture can be measured before it is decoded.</summary>
public static class JpegInfo
{
    /// <summary>Width and height from the first frame header (SOF0 to SOF15), or null when the bytes are not a
    /// JPEG, the header lies past the first scan, or it gives no size.</summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8)
        {
            return null;
        }

        var i = 2;
        while (i + 1 < bytes.Length)
        {
            if (bytes[i] != 0xFF)
            {
                return null;
            }

            var marker = bytes[i + 1];
            if (marker == 0xFF)
            {
                // A fill byte before the marker.
                i++;
                continue;
            }

            i += 2;
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (marker is 0xD9 or 0xDA || i + 2 > bytes.Length)
            {
                return null;
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i, 2));
            if (length < 2)
            {
                return null;
            }

            // Frame headers are C0 to CF, except the table and arithmetic-coding markers C4, C8 and CC.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (i + 7 > bytes.Length)
                {
                    return null;
                }

                int height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 3, 2));
                int width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 5, 2));
                return width > 0 && height > 0 ? (width, height) : null;
            }

            i += length;
        }

        return null;
    }
}
