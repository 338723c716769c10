namespace Cupfall.Engine.Raylib;

/// <summary>
/// Gives the C heap's freed pages back to the system once the renderer has freed a lot of GPU copies (a course
/// or a screen left). The software GL driver keeps those copies in the C heap, and <see cref="GlibcHeap"/> raises
/// its trim threshold so the driver's per-frame buffers stay there; without this, each course left behind pages
/// the heap held but no longer used, and a long run's working set grew by hundreds of megabytes while the bytes
/// in use stayed flat. The give-back waits for the frame's end, so it never falls inside a frame's drawing.
/// </summary>
internal sealed class FreedMemoryGiveBack(Func<bool> giveBack)
{
    /// <summary>Freed bytes that make a give-back worth its cost (a few milliseconds on a large heap).</summary>
    public const long ThresholdBytes = 16L * 1024 * 1024;

    private long _freedBytes;

    public FreedMemoryGiveBack()
        : this(GlibcHeap.GiveBackFreed)
    {
    }

    /// <summary>Give-backs made so far.</summary>
    public int GiveBacks { get; private set; }

    /// <summary>Notes a freed GPU copy of about <paramref name="bytes"/> bytes.</summary>
    public void Freed(long bytes) => _freedBytes += Math.Max(0, bytes);

    /// <summary>At the frame's end: gives the heap's free pages back when enough has been freed since the last time.</summary>
    public void AtFrameEnd()
    {
        if (_freedBytes < ThresholdBytes)
        {
            return;
        }

        _freedBytes = 0;
        if (giveBack())
        {
            GiveBacks++;
        }
    }

    /// <summary>Bytes of a picture of this size with its mip chain (a third more than the top level).</summary>
    public static long PictureBytes(int width, int height, int bytesPerPixel = 4, bool mipmapped = true)
    {
        var top = (long)Math.Max(0, width) * Math.Max(0, height) * bytesPerPixel;
        return mipmapped ? top * 4 / 3 : top;
    }
}
