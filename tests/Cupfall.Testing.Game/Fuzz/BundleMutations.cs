/*
 * Builds damaged or costly bundles for fuzz runs, one per entry of All. Damage goes in at three
 * levels: Bytes edits the file after it is written, the header and name kinds change the forge's
 * entries before Write, and Json, SceneText and Entry unpack one body, edit it and put it back
 * before writing. Json hands the edit a parsed tree, so its scene stays well-formed JSON, while
 * SceneText hands over raw bytes and can break the syntax. Many kinds change the forge they are
 * given, so a second kind applied to the same forge adds to the first's damage. Two picture caches
 * are the state kept between calls.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Cupfall.Engine.Content;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Game.Tests.Support.Fuzz;

/// <summary>
/// The ways a bundle is damaged or made hostile: raw bytes, zip headers and names, the scene's JSON, pictures,
/// meshes and materials, and sizes that are legal but costly. Each kind takes a sound bundle already re-packed as
/// course 6 and a seeded random source, and returns the file to offer the game.
/// </summary>
internal static class BundleMutations
{
    /// <summary>
    /// The order and number of draws an Apply takes from its Random decide which file a seed gives,
    /// so adding or moving a draw changes what an old seed reproduces.
    /// </summary>
    public sealed record Kind(string Name, Func<ZipForge, Random, byte[]> Apply);

    /// <summary>A one-colour 4096² picture: a small file that decodes to 64 MB.</summary>
    private static readonly Lazy<byte[]> s_bigPicture = new(() => PngWriter.Encode(new PixelImage(4096, 4096), System.IO.Compression.CompressionLevel.Fastest));

    /// <summary>
    /// Encoded pictures by side length in pixels. CapPicture reads and fills it under a lock on the
    /// dictionary itself, because a plain Dictionary does not allow concurrent writes.
    /// </summary>
    private static readonly Dictionary<int, byte[]> s_capPictures = [];

    public static readonly IReadOnlyList<Kind> All =
    [
        // Raw bytes of the finished file.
        new("byte-flip", (z, r) => Bytes(z, r, (b, rr) => b[rr.Next(b.Length)] ^= (byte)(1 << rr.Next(8)))),
        new("bytes-scramble", (z, r) => Bytes(z, r, (b, rr) => { for (var i = 0; i < 16; i++) b[rr.Next(b.Length)] = (byte)rr.Next(256); })),
        new("truncate", (z, r) => { var b = z.Write(); return b[..r.Next(b.Length)]; }),
        new("truncate-tail", (z, r) => { var b = z.Write(); return b[..Math.Max(0, b.Length - 1 - r.Next(40))]; }),
        new("append-garbage", (z, r) => { var b = z.Write(); var g = new byte[r.Next(1, 5000)]; r.NextBytes(g); return [.. b, .. g]; }),
        new("zero-range", (z, r) => Bytes(z, r, (b, rr) => { var at = rr.Next(b.Length); b.AsSpan(at, Math.Min(b.Length - at, rr.Next(1, 400))).Clear(); })),
        new("empty-file", (_, _) => []),
        new("not-a-zip", (_, r) => { var b = new byte[r.Next(1, 3000)]; r.NextBytes(b); return b; }),

        // Zip headers.
        new("crc-wrong", (z, r) => { Pick(z, r).Crc ^= (uint)r.Next(1, int.MaxValue); return z.Write(); }),
        new("method-unknown", (z, r) => { Pick(z, r).Method = (ushort)new[] { 1, 6, 9, 12, 14, 95, 99 }[r.Next(7)]; return z.Write(); }),
        new("method-stored-lie", (z, r) => { Pick(z, r).Method = 0; return z.Write(); }),
        new("size-unpacked-lie", (z, r) => { var e = Pick(z, r); e.UncompressedSize = Math.Max(0, e.UncompressedSize + r.Next(-50, 50)); return z.Write(); }),
        new("size-packed-lie", (z, r) => { var e = Pick(z, r); e.CompressedSize = Math.Max(0, e.CompressedSize + r.Next(-50, 50)); return z.Write(); }),
        new("size-huge", (z, r) => { Pick(z, r).UncompressedSize = uint.MaxValue - (uint)r.Next(1000); return z.Write(); }),
        new("zip64-size", (z, r) =>
        {
            var e = Pick(z, r);
            // One of the two sizes stays the entry's own, so a single impossible value (-1 or the
            // largest long) stands beside a plausible one.
            e.Zip64Sizes = r.Next(3) switch { 0 => (-1, e.CompressedSize), 1 => (e.UncompressedSize, -1), _ => (long.MaxValue, e.CompressedSize) };
            return z.Write();
        }),
        new("split-archive", (z, r) => { z.DiskNumber = (ushort)r.Next(1, 5); z.DiskWithDirectory = (ushort)r.Next(0, 5); return z.Write(); }),
        new("entry-count-lie", (z, r) => { z.StatedEntryCount = r.Next(0, 2) == 0 ? 0 : z.Entries.Count + r.Next(1, 100); return z.Write(); }),
        new("directory-offset-lie", (z, r) => { z.DirectoryOffsetShift = r.Next(-2000, 2000) | 1; return z.Write(); }),
        new("encrypted-flag", (z, r) => { Pick(z, r).Flags |= 1; return z.Write(); }),

        // Entry names.
        new("name-escapes", (z, r) =>
        {
            var e = Pick(z, r);
            // The prefix goes before the entry's present name. With "x/../../" the path enters x,
            // leaves it and then climbs one level above the root; "./" stays inside the root but
            // spells the name in a second way.
            e.Name = Encoding.UTF8.GetBytes(new[] { "../", "/", "C:", "a\\..\\", "./", "x/../../" }[r.Next(6)] + e.NameText);
            return z.Write();
        }),
        new("name-duplicate", (z, r) => { var e = Pick(z, r); z.Entries.Add(ForgedEntry.Deflated(e.NameText, [1, 2, 3])); return z.Write(); }),
        new("name-control-or-long", (z, r) =>
        {
            var e = Pick(z, r);
            // Half the draws keep the name and add a line feed, a right-to-left override and an
            // escape character. The others replace it by 261 to 3999 letters, which also loses the
            // folder and the ending, so the entry can no longer be found by either.
            e.Name = Encoding.UTF8.GetBytes(r.Next(2) == 0 ? e.NameText + "\n\u202E\x1B" : new string('a', r.Next(261, 4000)));
            return z.Write();
        }),
        new("name-bad-utf8", (z, r) => { var e = Pick(z, r); e.Flags |= 0x800; e.Name = [.. e.Name[..^3], 0xC3, 0x28, 0xFF]; return z.Write(); }),
        new("many-entries", (z, r) => { for (var i = 0; i < 520 + r.Next(200); i++) z.Entries.Add(ForgedEntry.Deflated($"pad/{i}.bin", [(byte)i])); return z.Write(); }),
        new("compression-bomb", (z, r) => { z.Entries.Add(ForgedEntry.Deflated(z.Entries[r.Next(z.Entries.Count)].NameText.Replace(".", "2.", StringComparison.Ordinal), new byte[15_000_000], System.IO.Compression.CompressionLevel.SmallestSize)); return z.Write(); }),

        // The scene's JSON.
        new("json-type-swap", (z, r) => Json(z, r, (root, rr) => SetRandom(root, rr, Other(rr)))),
        new("json-number-extreme", (z, r) => Json(z, r, (root, rr) => SetRandom(root, rr, JsonValue.Create(new[] { 1e308, -1e39, 1e7, -1, 0, 2147483648.0, 1.5, 4096, 65536, 1e-320 }[rr.Next(10)]), numbersOnly: true))),
        new("json-null", (z, r) => Json(z, r, (root, rr) => SetRandom(root, rr, null))),
        new("json-ref-edit", (z, r) => Json(z, r, (root, rr) =>
        {
            var refs = Nodes(root).Where(n => n is JsonObject o && o.ContainsKey("ref")).Cast<JsonObject>().ToList();
            // Only objects whose id is a value count, and the cast needs that id to be a string. A
            // scene that has refs must have at least one id, or the pick below has nothing to
            // take.
            var ids = Nodes(root).OfType<JsonObject>().Where(o => o["id"] is JsonValue).Select(o => (string)o["id"]!).ToList();
            if (refs.Count > 0)
            {
                // One time in three the ref names an id meant to be missing. Otherwise it points
                // at an id that exists but may belong to the wrong sort of object, so the lookup
                // can succeed and the type check has to catch it.
                refs[rr.Next(refs.Count)]["ref"] = rr.Next(3) == 0 ? "nowhere" : ids[rr.Next(ids.Count)];
            }
        })),
        new("json-null-in-list", (z, r) => Json(z, r, (root, rr) =>
        {
            var lists = Nodes(root).OfType<JsonArray>().Where(a => a.Count > 0 && a[0] is JsonObject).ToList();
            // The null goes in front, so a reader meets it before any sound element. The scene
            // needs at least one list that starts with an object; a filled "objects" list is
            // enough.
            lists[rr.Next(lists.Count)].Insert(0, null);
        })),
        new("json-remove-member", (z, r) => Json(z, r, (root, rr) =>
        {
            // Empty objects are left out because there would be no member to pick. The root is a
            // candidate too, so the whole "objects" list can be what disappears.
            var objects = Nodes(root).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
            var o = objects[rr.Next(objects.Count)];
            o.Remove(o.ElementAt(rr.Next(o.Count)).Key);
        })),
        new("json-transform", (z, r) => Json(z, r, (root, rr) =>
        {
            var objects = Nodes(root).OfType<JsonObject>().Where(o => o.ContainsKey("name")).ToList();
            var values = new[] { 0.0, -1, 1e-30, 1e6, -1e6, 1e-7 };
            // Each axis is drawn separately, so a result can be mixed, such as (0, -1, 1e6). The
            // member is added when the object did not have it, so objects that relied on a default
            // are hit as well.
            objects[rr.Next(objects.Count)][new[] { "scale", "position", "rotation" }[rr.Next(3)]] =
                new JsonArray(values[rr.Next(values.Length)], values[rr.Next(values.Length)], values[rr.Next(values.Length)]);
        })),
        new("json-unknown-member", (z, r) => Json(z, r, (root, rr) => { var o = Nodes(root).OfType<JsonObject>().ToList(); o[rr.Next(o.Count)]["zz" + rr.Next(9)] = 1; })),
        new("json-format-text", (z, r) => Json(z, r, (root, rr) => root["format"] = rr.Next(3) switch { 0 => "1", 1 => 2, _ => 1.0 })),
        new("json-kind-unknown", (z, r) => Json(z, r, (root, rr) =>
        {
            var comps = Nodes(root).OfType<JsonObject>().Where(o => o["kind"] is JsonValue).ToList();
            // The names cover one that means nothing, a real .NET type that is no component, and
            // engine-like words, so a loader that looks kinds up too freely is caught as well as
            // one that fails on unknown names.
            comps[rr.Next(comps.Count)]["kind"] = new[] { "Nope", "System.IO.File", "Component", "Transform", "GameObject" }[rr.Next(5)];
        })),
        new("json-template-edit", (z, r) => Json(z, r, (root, rr) =>
        {
            var objects = (JsonArray)root["objects"]!;
            var name = new[] { "MatchHUD", "Nope", "" }[rr.Next(3)];
            // The count is drawn once, as the loop starts, giving 1 to 299 objects that share the
            // one name drawn above.
            for (var i = rr.Next(1, 300); i > 0; i--)
            {
                objects.Add(new JsonObject { ["template"] = name, ["components"] = rr.Next(4) == 0 ? new JsonArray() : null });
            }

            // Three in four of the new objects were given a null "components". Taking the member
            // out leaves them with "template" alone, so the name and the number of templates are
            // tested and not the null.
            StripNulls(objects);
        })),
        new("json-many-colliders", (z, r) => Json(z, r, (root, _) => Copies(root, r.Next(500, 5000), "BoxCollider"))),
        new("json-many-objects", (z, r) => Json(z, r, (root, rr) =>
        {
            var objects = (JsonArray)root["objects"]!;
            // Between 1900 and 20999 objects, each with a name and nothing else, so the cost comes
            // from their number alone.
            for (var i = rr.Next(1900, 21000); i > 0; i--)
            {
                objects.Add(new JsonObject { ["name"] = "o" + i });
            }
        })),
        // Legal but as costly as the caps allow: colliders piled at one spot (moving bodies, some of them),
        // renderers, match HUDs, objects and picture pixels each up to its cap.
        new("at-the-caps", (z, r) => AtTheCaps(z, r, Cupfall.Engine.Content.Bundles.BundleLimits.Default)),
        new("json-deep", (z, r) => Json(z, r, (root, rr) =>
        {
            var node = new JsonObject { ["name"] = "leaf" };
            for (var i = rr.Next(20, 200); i > 0; i--)
            {
                // The tree grows from the leaf outwards: each pass moves the present node into the
                // list of a new parent. A pass adds an object and an array, so 199 passes nest
                // about 400 levels of JSON.
                node = new JsonObject { ["name"] = "n", ["children"] = new JsonArray(node) };
            }

            ((JsonArray)root["objects"]!).Add(node);
        })),
        new("json-long-list", (z, r) => Json(z, r, (root, rr) =>
        {
            // Takes only lists held by an object that is itself the member of another object, such
            // as a list inside a component's "fields". The root's "objects" fails the test because
            // the root has no parent, and a "components" list fails because its owner sits in an
            // array.
            var lists = Nodes(root).OfType<JsonArray>().Where(a => a.Count > 0 && a.Parent is JsonObject { Parent: JsonObject }).ToList();
            if (lists.Count > 0)
            {
                var list = lists[rr.Next(lists.Count)];
                for (var i = rr.Next(100, 5000); i > 0; i--)
                {
                    // A JsonNode can have only one parent, so each added element has to be a
                    // clone.
                    list.Add(list[0]!.DeepClone());
                }
            }
        })),
        new("json-long-string", (z, r) => Json(z, r, (root, rr) => SetRandom(root, rr, new string('x', rr.Next(500, 5000)), stringsOnly: true))),
        new("json-bad-utf8", (z, r) => SceneText(z, r, (b, rr) =>
        {
            // The search starts somewhere in the first half, and the quote found may open or close
            // a string. The bad bytes go right after it, so they can land inside a text or between
            // two tokens.
            var quote = Array.IndexOf(b, (byte)'"', rr.Next(b.Length / 2));
            return quote < 0 ? b : [.. b[..(quote + 1)], .. new byte[][] { [0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80] }[rr.Next(4)], .. b[(quote + 1)..]];
        })),
        new("json-truncate", (z, r) => SceneText(z, r, (b, rr) => b[..rr.Next(b.Length)])),
        new("json-bytes", (z, r) => SceneText(z, r, (b, rr) => { const string json = "{}[],:\"0-e.ntfu\\ "; b[rr.Next(b.Length)] = (byte)json[rr.Next(json.Length)]; return b; })),

        // Pictures, meshes and materials.
        new("png-header", (z, r) => Entry(z, r, ".png", (b, rr) =>
        {
            // A PNG's width is the four bytes at offset 16 and its height the four at 20, both
            // big-endian. The checksum of the header chunk is left as it was, so it no longer
            // matches once the number changes.
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16 + 4 * rr.Next(2)), new[] { 0, -1, 4096, 4097, 100_000, int.MaxValue }[rr.Next(6)]);
            return b;
        })),
        new("png-body", (z, r) => Entry(z, r, ".png", (b, rr) => { for (var i = 0; i < 8; i++) b[rr.Next(24, b.Length)] ^= 0x5A; return b; })),
        new("png-not-png", (z, r) => Entry(z, r, ".png", (b, rr) => { b[rr.Next(8)] ^= 0xFF; return b; })),
        new("many-big-pictures", (z, r) =>
        {
            var count = r.Next(2, 60);
            for (var i = 0; i < count; i++)
            {
                // These entries have to be in the forge before Json is called, since Json returns
                // the finished file. Each picture has a name and a material of its own; 59 of them
                // at 64 MB come to about 3.8 GB if all are decoded and held.
                z.Entries.Add(ForgedEntry.Deflated($"textures/big{i}.png", s_bigPicture.Value));
                z.Entries.Add(ForgedEntry.Deflated($"materials/big{i}.mat", Encoding.UTF8.GetBytes($"{{\"texture\": \"textures/big{i}.png\"}}")));
            }

            return Json(z, r, (doc, _) =>
            {
                // The scene gets one renderer per material, so each picture is referred to and is
                // not just an idle entry in the zip.
                for (var i = 0; i < count; i++)
                {
                    ((JsonArray)doc["objects"]!).Add(new JsonObject
                    {
                        ["name"] = "big" + i,
                        ["components"] = new JsonArray(new JsonObject { ["kind"] = "MeshRenderer", ["fields"] = new JsonObject { ["Material"] = $"materials/big{i}.mat" } }),
                    });
                }
            });
        }),
        new("mesh-edit", (z, r) => Entry(z, r, ".mesh", (b, rr) =>
        {
            switch (rr.Next(4))
            {
                // Overwrites one of the three little-endian integers at offsets 8, 12 and 16.
                case 0: BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8 + 4 * rr.Next(3)), new[] { -1, 0, 65536, int.MaxValue, 3 }[rr.Next(5)]); break;
                // Only whole four-byte slots from offset 20 on are hit: a body of 100 bytes has 20
                // of them, the last at 96. The body must be at least 24 bytes long.
                case 1: BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(20 + 4 * rr.Next((b.Length - 20) / 4)), new[] { float.NaN, float.PositiveInfinity, 1e30f }[rr.Next(3)]); break;
                case 2: BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(b.Length - 2), 65535); break;
                // The cut drops at least the last byte and may leave nothing.
                default: return b[..rr.Next(b.Length)];
            }

            return b;
        })),
        new("mat-json", (z, r) => Entry(z, r, ".mat", (b, rr) => EditSmallJson(b, rr))),
        new("phys-json", (z, r) => Entry(z, r, ".phys", (b, rr) => EditSmallJson(b, rr))),
    ];

    private static byte[] Bytes(ZipForge z, Random r, Action<byte[], Random> edit)
    {
        // The edit works in place on the finished file, so its length stays the same and the
        // checksums and sizes already written are not brought up to date.
        var b = z.Write();
        edit(b, r);
        return b;
    }

    /// <summary>
    /// Every entry is equally likely, the scene included. The forge must hold at least one.
    /// </summary>
    private static ForgedEntry Pick(ZipForge z, Random r) => z.Entries[r.Next(z.Entries.Count)];

    /// <summary>The scene of <paramref name="z"/> grown to every cost cap of <paramref name="limits"/>: colliders piled
    /// at one spot (the first of them moving bodies), renderers, match HUDs, objects, and a picture that fills
    /// the picture cap less what the course holds.</summary>
    public static byte[] AtTheCaps(ZipForge z, Random r, Cupfall.Engine.Content.Bundles.BundleLimits limits)
    {
        z.Entries.Add(ForgedEntry.Deflated("textures/cap.png", CapPicture(limits.MaxPicturePixels)));
        z.Entries.Add(ForgedEntry.Deflated("materials/cap.mat", Encoding.UTF8.GetBytes("{\"texture\": \"textures/cap.png\"}")));
        return Json(z, r, (root, rr) =>
        {
            // What the scene already holds is counted before anything is added, because each loop
            // below adds only the difference to its cap. With a cap of 10 colliders and 4 present,
            // 6 are added; a scene at or over a cap gets none.
            var objects = (JsonArray)root["objects"]!;
            var components = Nodes(root).OfType<JsonObject>().Where(o => o["kind"] is JsonValue).Select(o => (string)o["kind"]!).ToList();
            var colliders = components.Count(k => k.EndsWith("Collider", StringComparison.Ordinal));
            var renderers = components.Count(k => k.EndsWith("Renderer", StringComparison.Ordinal));
            var bodies = components.Count(k => k == "Rigidbody");
            var templates = Nodes(root).OfType<JsonObject>().Count(o => o.ContainsKey("template"));
            // The running number of objects. Each loop below raises it along with its own index,
            // so the last loop knows how much room is left under the object cap.
            var count = Nodes(root).OfType<JsonObject>().Count(o => o.ContainsKey("name") || o.ContainsKey("template"));
            for (var i = 0; i < limits.MaxColliders - colliders; i++, count++)
            {
                var body = i < limits.MaxBodies - bodies;
                var parts = new JsonArray(new JsonObject { ["kind"] = "BoxCollider" });
                if (body)
                {
                    parts.Add(new JsonObject { ["kind"] = "Rigidbody" });
                }

                // Eight heights from 1.0 to 1.7 repeat, so pile 9 sits at 1.1 like pile 1 and the
                // colliders overlap heavily.
                objects.Add(new JsonObject { ["name"] = "pile" + i, ["position"] = new JsonArray(0, 1 + (i % 8) * 0.1, 0), ["components"] = parts });
            }

            for (var i = 0; i < limits.MaxRenderers - renderers; i++, count++)
            {
                objects.Add(new JsonObject
                {
                    ["name"] = "shown" + i,
                    ["components"] = new JsonArray(new JsonObject { ["kind"] = "MeshRenderer", ["fields"] = new JsonObject { ["Material"] = "materials/cap.mat" } }),
                });
            }

            for (var i = templates; i < limits.MaxTemplates; i++, count++)
            {
                objects.Add(new JsonObject { ["template"] = "MatchHUD" });
            }

            // Runs last, since the earlier loops also use up the object cap; it adds nothing if
            // they have reached it.
            for (; count < limits.MaxObjects; count++)
            {
                objects.Add(new JsonObject { ["name"] = "filler" + count });
            }
        });
    }

    /// <summary>A one-colour square picture that fills the picture cap, less the 200 K pixels a course holds.</summary>
    private static byte[] CapPicture(long maxPixels)
    {
        // The side is rounded down so the square stays within the allowance: a cap of 1,200,000
        // leaves 1,000,000 pixels and a side of 1000. A cap at or below the reserve gives a
        // picture of one pixel.
        var side = (int)Math.Sqrt(Math.Max(1, maxPixels - 200_000));
        // Held during the encoding too, so threads that ask for the same side wait for one result
        // instead of each encoding it. Callers share the returned array and must not write to it.
        lock (s_capPictures)
        {
            if (!s_capPictures.TryGetValue(side, out var png))
            {
                png = PngWriter.Encode(new PixelImage(side, side), System.IO.Compression.CompressionLevel.Fastest);
                s_capPictures[side] = png;
            }

            return png;
        }
    }

    /// <summary>
    /// The bundle must have an entry whose name ends in ".scene", in lower case; the comparison is
    /// ordinal.
    /// </summary>
    public static ForgedEntry SceneEntry(ZipForge z) => z.Find(n => n.EndsWith(".scene", StringComparison.Ordinal))!;

    /// <summary>
    /// Reads Data as a raw deflate stream and ignores the entry's stated method and sizes, so the
    /// body must really be deflated. The result is a new array, which lets edits write into it
    /// without touching the entry.
    /// </summary>
    public static byte[] Unpacked(ForgedEntry e)
    {
        using var deflate = new System.IO.Compression.DeflateStream(new MemoryStream(e.Data), System.IO.Compression.CompressionMode.Decompress);
        using var copy = new MemoryStream();
        deflate.CopyTo(copy);
        return copy.ToArray();
    }

    private static byte[] SceneText(ZipForge z, Random r, Func<byte[], Random, byte[]> edit)
    {
        var scene = SceneEntry(z);
        z.Replace(scene, edit(Unpacked(scene), r));
        return z.Write();
    }

    private static byte[] Entry(ZipForge z, Random r, string ending, Func<byte[], Random, byte[]> edit)
    {
        // When no name has this ending the bundle is written without an edit, so a kind can return
        // a sound file.
        var all = z.Entries.Where(e => e.NameText.EndsWith(ending, StringComparison.Ordinal)).ToList();
        if (all.Count > 0)
        {
            var e = all[r.Next(all.Count)];
            z.Replace(e, edit(Unpacked(e), r));
        }

        return z.Write();
    }

    private static byte[] Json(ZipForge z, Random r, Action<JsonNode, Random> edit)
    {
        var scene = SceneEntry(z);
        // Formatting is not kept: the scene is written back from the tree, even where the edit
        // changed nothing.
        var root = JsonNode.Parse(Unpacked(scene))!;
        edit(root, r);
        z.Replace(scene, Encoding.UTF8.GetBytes(root.ToJsonString()));
        return z.Write();
    }

    private static byte[] EditSmallJson(byte[] b, Random r)
    {
        var root = JsonNode.Parse(b)!;
        // One time in three the new value is null, otherwise one from Other. SetRandom never
        // replaces the root, so a file holding just {} comes back as it was.
        SetRandom(root, r, r.Next(3) == 0 ? null : Other(r));
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Walks the tree parent first and leaves out JSON nulls, which JsonNode shows as null
    /// references: {"a":[1,null]} gives the object, the array and the 1. The walk is lazy, so
    /// callers finish it, with ToList for instance, before they change the tree.
    /// </summary>
    private static IEnumerable<JsonNode> Nodes(JsonNode node)
    {
        yield return node;
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        foreach (var child in children)
        {
            if (child is not null)
            {
                foreach (var n in Nodes(child))
                {
                    yield return n;
                }
            }
        }
    }

    /// <summary>Replaces a random value (not the root) by <paramref name="value"/>.</summary>
    private static void SetRandom(JsonNode root, Random r, JsonNode? value, bool numbersOnly = false, bool stringsOnly = false)
    {
        // Only the root has no parent, so this test keeps it out. Existing nulls are never picked,
        // since Nodes does not return them.
        var nodes = Nodes(root).Where(n => n.Parent is not null
            && (!numbersOnly || n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number)
            && (!stringsOnly || n is JsonValue s && s.GetValueKind() == System.Text.Json.JsonValueKind.String)).ToList();
        if (nodes.Count == 0)
        {
            return;
        }

        // The node's own name or index is used to write back, so the value lands in the same place
        // and the member order or list length stays. The value must not already belong to a tree.
        var node = nodes[r.Next(nodes.Count)];
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = value;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = value;
                break;
        }
    }

    /// <summary>
    /// Makes a new node on each call, as SetRandom needs one without a parent. The old value is not
    /// looked at, so a number may be replaced by 7 and keep its type.
    /// </summary>
    private static JsonNode Other(Random r) => r.Next(6) switch
    {
        0 => "text",
        1 => 7,
        2 => true,
        3 => new JsonArray(1, 2, 3),
        4 => new JsonObject { ["ref"] = "x" },
        _ => new JsonObject(),
    };

    private static void StripNulls(JsonArray objects)
    {
        foreach (var o in objects.OfType<JsonObject>())
        {
            // The indexer gives null both for a missing member and for an explicit null; Remove
            // does nothing in the first case.
            if (o["components"] is null)
            {
                o.Remove("components");
            }
        }
    }

    /// <summary>Adds <paramref name="count"/> objects, each with a copy of the scene's first component of <paramref name="kind"/>, all at one spot.</summary>
    private static void Copies(JsonNode root, int count, string kind)
    {
        // Throws when the scene has no component of this kind. The clone is taken before the id is
        // removed, so the scene's own component keeps its id and the copies do not repeat it.
        var component = Nodes(root).OfType<JsonObject>().First(o => (string?)o["kind"] == kind).DeepClone().AsObject();
        component.Remove("id");
        var objects = (JsonArray)root["objects"]!;
        for (var i = 0; i < count; i++)
        {
            // No position is written, which is what puts the copies in one place.
            objects.Add(new JsonObject { ["name"] = "c" + i, ["components"] = new JsonArray(component.DeepClone()) });
        }
    }
}
