/*
 * Builds zip archives in memory whose headers can disagree with their contents, as input for tests
 * of a zip reader. A forge starts empty or is loaded by FromArchive, the caller then edits its
 * entries and the archive-level fields, and Write lays the bytes out. Entries made by Deflated
 * begin consistent, and nothing recomputes sizes or checksum when a single field is set later.
 * Write puts each stated value into the headers unchecked, so a lie told in one property reaches
 * the output without disturbing the rest.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Cupfall.Engine.Tests.Support;

/// <summary>One entry of an archive being forged: its name's bytes, its packed data and every header field the
/// fuzzer may want to get wrong.</summary>
internal sealed class ForgedEntry
{
    public required byte[] Name { get; set; }
    public required byte[] Data { get; set; }
    public ushort Method { get; set; }
    public ushort Flags { get; set; }
    public uint Crc { get; set; }
    /// <summary>
    /// Stated size only: Write emits the whole of Data whatever this says, so the two can be made
    /// to differ.
    /// </summary>
    public long CompressedSize { get; set; }
    public long UncompressedSize { get; set; }

    /// <summary>Writes the sizes as 0xFFFFFFFF with a zip64 extra field holding these values.</summary>
    public (long Uncompressed, long Compressed)? Zip64Sizes { get; set; }

    public string NameText => Encoding.UTF8.GetString(Name);

    public static ForgedEntry Deflated(string name, byte[] content, CompressionLevel level = CompressionLevel.Fastest)
    {
        // The deflater must be disposed before packed is read, because its last block is flushed
        // only then. leaveOpen keeps packed usable, as Length throws on a closed MemoryStream.
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, level, leaveOpen: true))
        {
            deflate.Write(content);
        }

        return new ForgedEntry
        {
            Name = Encoding.UTF8.GetBytes(name), Data = packed.ToArray(), Method = 8, Crc = Crc32(content),
            CompressedSize = packed.Length, UncompressedSize = content.Length,
        };
    }

    /// <summary>
    /// Bitwise CRC-32 as zip uses it, lowest bit first, starting from all ones and inverted at the
    /// end. Empty input therefore gives ~0xFFFFFFFF = 0.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}

/// <summary>A zip archive written field by field, so that a test can forge any header the reader must refuse.</summary>
internal sealed class ZipForge
{
    public List<ForgedEntry> Entries { get; } = [];
    public ushort DiskNumber { get; set; }
    public ushort DiskWithDirectory { get; set; }
    /// <summary>
    /// Null means the real number of entries; a value changes only the count in the end record, not
    /// the entries written.
    /// </summary>
    public int? StatedEntryCount { get; set; }
    /// <summary>
    /// Added to the directory offset stated in the end record. The directory itself stays where it
    /// is, so any value but 0 makes the record point elsewhere.
    /// </summary>
    public long DirectoryOffsetShift { get; set; }

    /// <summary>The entries of an archive as plain content, re-packed.</summary>
    public static ZipForge FromArchive(byte[] bytes)
    {
        var forge = new ZipForge();
        using var archive = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        foreach (var entry in archive.Entries)
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // Only the name and the unpacked content carry over; flags, method and timestamps of
            // the source are dropped. Order and repeated names are kept.
            forge.Entries.Add(ForgedEntry.Deflated(entry.FullName, copy.ToArray()));
        }

        return forge;
    }

    public ForgedEntry? Find(Func<string, bool> name) => Entries.FirstOrDefault(e => name(e.NameText));

    /// <summary>
    /// Swaps the content and the fields derived from it in place. Name, Flags and Zip64Sizes stay,
    /// so forged values there survive the call.
    /// </summary>
    public void Replace(ForgedEntry entry, byte[] content)
    {
        var made = ForgedEntry.Deflated(entry.NameText, content);
        entry.Data = made.Data;
        entry.Crc = made.Crc;
        entry.Method = made.Method;
        entry.CompressedSize = made.CompressedSize;
        entry.UncompressedSize = made.UncompressedSize;
    }

    public byte[] Write()
    {
        var file = new MemoryStream();
        var offsets = new List<long>();
        foreach (var e in Entries)
        {
            // The central directory needs each local header's position, which is known only while
            // this first pass runs.
            offsets.Add(file.Position);
            Header(file, e, central: false, 0);
            file.Write(e.Data);
        }

        var directoryStart = file.Position;
        for (var i = 0; i < Entries.Count; i++)
        {
            Header(file, Entries[i], central: true, offsets[i]);
        }

        var directorySize = file.Position - directoryStart;
        var count = (ushort)(StatedEntryCount ?? Entries.Count);
        // The end record is 22 bytes with no comment; its last two bytes, the comment length, are
        // never set and stay zero.
        Span<byte> end = stackalloc byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        BinaryPrimitives.WriteUInt16LittleEndian(end[4..], DiskNumber);
        BinaryPrimitives.WriteUInt16LittleEndian(end[6..], DiskWithDirectory);
        BinaryPrimitives.WriteUInt16LittleEndian(end[8..], count);
        BinaryPrimitives.WriteUInt16LittleEndian(end[10..], count);
        BinaryPrimitives.WriteUInt32LittleEndian(end[12..], (uint)directorySize);
        BinaryPrimitives.WriteUInt32LittleEndian(end[16..], (uint)(directoryStart + DirectoryOffsetShift));
        file.Write(end);
        return file.ToArray();
    }

    private static void Header(Stream file, ForgedEntry e, bool central, long offset)
    {
        // A zip64 extra field takes 20 bytes: a 2-byte id, a 2-byte length of 16, then two 8-byte
        // sizes, uncompressed first. The fixed header below holds them the other way round.
        var extra = e.Zip64Sizes is { } z ? new byte[20] : [];
        if (e.Zip64Sizes is { } sizes)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(extra, 1);
            BinaryPrimitives.WriteUInt16LittleEndian(extra.AsSpan(2), 16);
            BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(4), sizes.Uncompressed);
            BinaryPrimitives.WriteInt64LittleEndian(extra.AsSpan(12), sizes.Compressed);
        }

        var size = central ? 46 : 30;
        var h = new byte[size];
        // Both header kinds share one run of fields, but the central one has an extra 2-byte
        // version before it. So at is 4 in a local header and 6 in a central one, and the
        // extra-field length at + 24 lands on 28 or 30.
        var at = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(h, central ? 0x02014b50u : 0x04034b50u);
        at += 4;
        if (central)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at), 45);
            at += 2;
        }

        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at), e.Zip64Sizes is null ? (ushort)20 : (ushort)45);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 2), e.Flags);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 4), e.Method);
        // One constant time and date for all entries, so equal input gives equal bytes whenever it
        // is run.
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 6), 0x5A210000);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 10), e.Crc);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 14), e.Zip64Sizes is null ? (uint)e.CompressedSize : 0xFFFFFFFF);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(at + 18), e.Zip64Sizes is null ? (uint)e.UncompressedSize : 0xFFFFFFFF);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 22), (ushort)e.Name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(at + 24), (ushort)extra.Length);
        if (central)
        {
            // Comment length, disk start, internal and external attributes stay zero.
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(42), (uint)offset);
        }

        file.Write(h);
        file.Write(e.Name);
        file.Write(extra);
    }
}
