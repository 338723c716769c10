/*
 * Shared material for the scene tests: a component to fill, a registry that knows it, a scene text
 * that uses it, and helpers that make archives and pictures as bytes in memory. Registry and
 * GoodScene belong together, since the text names the Probe kind and the Marker template that
 * Registry adds. The values in GoodScene are repeated in the asserts of SceneFileTests, so a
 * change to one needs the same change in the other. Text makes the pairs that Zip takes.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Content;

// The scene builder sets these fields by name.
#pragma warning disable CS0649

/// <summary>A small kind with a field of every sort scene files can set.</summary>
internal sealed class Probe : Component
{
    public float Speed;
    public int Count;
    public bool Flag;
    public string? Label;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public ProbeMode Mode;
    public GameObject? Target;
    public Probe? Partner;
    public List<Transform> Route = [];
    public Texture? Picture;
    /// <summary>
    /// Has a getter and no setter, so the tests can check that such a member is kept out of the
    /// settable fields.
    /// </summary>
    public float NotSettable => Speed;
    /// <summary>
    /// Keeps what Awake found at that moment. Looking at Target after the load could not tell
    /// whether it was set before or after waking.
    /// </summary>
    public bool AwakeSawTarget;

    protected override void Awake() => AwakeSawTarget = Target is not null;
}

#pragma warning restore CS0649

internal enum ProbeMode
{
    Idle,
    Spin,
}

internal static class SceneFixtures
{
    /// <summary>
    /// Builds a new registry on every call, so a kind or template added by one test cannot leak
    /// into another.
    /// </summary>
    public static SceneRegistry Registry()
    {
        var registry = new SceneRegistry();
        registry.Kinds.Register<Probe>();
        registry.Templates.Register(new ObjectTemplate("Marker", root => root.Tag = "Marker"));
        return registry;
    }

    /// <summary>A zip archive made in memory from (path, bytes) pairs.</summary>
    public static byte[] Zip(params (string Path, byte[] Bytes)[] entries)
    {
        using var memory = new MemoryStream();
        // The inner block must end before the bytes are taken, because the archive writes its
        // central directory when it is disposed. leaveOpen keeps the memory stream usable after
        // that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in entries)
            {
                var entry = zip.CreateEntry(path, CompressionLevel.SmallestSize);
                // Disposed at the end of each turn of the loop: an archive being created allows
                // one open entry at a time.
                using var s = entry.Open();
                s.Write(bytes);
            }
        }

        return memory.ToArray();
    }

    public static (string, byte[]) Text(string path, string text) => (path, Encoding.UTF8.GetBytes(text));

    /// <summary>The smallest well-formed PNG a picture check reads: signature, an IHDR with the size and an IEND,
    /// each chunk with its checksum (no pixel data; a picture is decoded only when drawn).</summary>
    public static byte[] PngHeader(int width, int height)
    {
        // 8 bytes of signature, 25 for IHDR (length 4, type 4, data 13, checksum 4) and 12 for
        // IEND, which has no data: 45 in all.
        var bytes = new byte[8 + 25 + 12];
        // Writes the signature, then the IHDR length of 13 and its type, filling bytes 0 to 15.
        // The data therefore starts at 16 with the width, and PNG numbers are big-endian.
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        // Bit depth 8 and, in the next byte, colour type 6 (RGB with alpha). Bytes 26 to 28 stay
        // zero, the standard compression, filter and no interlacing.
        bytes[24] = 8;
        bytes[25] = 6;
        // A chunk's checksum covers its type and data but not its length: 4 + 13 = 17 bytes from
        // offset 12. It must come after the fields above are written.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), ForgedEntry.Crc32(bytes.AsSpan(12, 17)));
        "IEND"u8.CopyTo(bytes.AsSpan(37));
        // The IEND length at 33 to 36 is zero already in a new array, so the checksum covers the
        // four type bytes alone.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(41), ForgedEntry.Crc32(bytes.AsSpan(37, 4)));
        return bytes;
    }

    /// <summary>
    /// Anchor refers to "b" and "pb", which are declared after it, and to its own child "c", so
    /// reading this text needs forward references to work.
    /// </summary>
    public const string GoodScene =
        """
        {"format":1,"objects":[
          {"id":"a","name":"Anchor","tag":"Terrain","layer":2,"position":[1,2,3],"rotation":[0,90,0],"scale":[2,2,2],
           "components":[{"id":"pa","kind":"Probe","fields":{"Speed":1.5,"Count":3,"Flag":true,"Label":"hi","Offset":[0,1,0],
             "Tint":"#FF000080","Mode":"Spin","Target":{"ref":"b"},"Partner":{"ref":"pb"},"Route":[{"ref":"a"},{"ref":"c"}],
             "Picture":"textures/grass.png"}}],
           "children":[{"id":"c","name":"Child","active":false}]},
          {"id":"b","name":"Other","components":[{"id":"pb","kind":"Probe","enabled":false}]},
          {"name":"M","template":"Marker","position":[5,0,0]}
        ]}
        """;
}
