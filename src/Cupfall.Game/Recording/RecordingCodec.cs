/*
 * Turns a recorded match, or one course round, into a byte array and back. Writing goes through
 * Frame, which runs the caller's body writer, packs the result and puts the header before it.
 * Reading goes the other way: Unframe checks the header and checksum, then Parse unpacks the body
 * and hands a reader to the caller. The body has no field names or tags, so the write and read
 * methods must keep the same fields in the same order. A match nests whole round files inside
 * itself for its ghosts, through WriteRound and ReadRound.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Cupfall.Game.Recording;

/// <summary>
/// The replay file: "CFRP", the format number, what it holds (a match or one course round), the game version
/// that played it, then the body deflated, with its length and SHA-256 ahead of it so damage is told before
/// anything is read from it. Numbers in the body are variable-length; steps are kept as the gap from the input
/// before, so a match is a few kilobytes.
/// Format 2 adds, after each round's end, the real players' rounds seated as ghosts: seat, the server's round
/// id and the SHA-256 of that round's file. A match file also holds each ghost's owner name and round (its own
/// round file, references only), so the viewer can seat it again offline; a round file, which is what is posted,
/// holds the references alone and the server seats the rounds from its own store. Format 1 files (no ghosts)
/// still read.
/// </summary>
public static class RecordingCodec
{
    /// <summary>
    /// Goes into the header of each file written, and is the highest format Unframe lets through. A
    /// change to the body's layout needs a higher number here and a branch on the format in the
    /// reader, as ReadRoundBody has for ghosts.
    /// </summary>
    public const ushort FormatVersion = 2;

    /// <summary>The oldest format still read: format 1 is format 2 without ghosts.</summary>
    public const ushort OldestReadFormat = 1;

    /// <summary>Largest ghost round file a match may hold; a course round is a few KB.</summary>
    private const int MaxGhostFileBytes = 64 * 1024;

    private static readonly byte[] s_magic = "CFRP"u8.ToArray();
    /// <summary>
    /// The kind byte tells the two layouts apart. Without it a round file handed to ReadMatch would
    /// have its stage and course bytes read as a date.
    /// </summary>
    private const byte MatchKind = 1;
    private const byte RoundKind = 2;

    /// <summary>Most seats, inputs, balls or rounds a list may claim; more is damage, not a match.</summary>
    private const int MaxItems = 1_000_000;

    /// <summary>
    /// The body carries no version per round: on reading, the rounds all get the match's version
    /// from the header, so they should share it when written.
    /// </summary>
    public static byte[] WriteMatch(MatchRecording match)
    {
        ArgumentNullException.ThrowIfNull(match);
        return Frame(MatchKind, match.GameVersion, w =>
        {
            // Keeps whole milliseconds of the instant and drops the offset, so the time reads back
            // as UTC.
            w.Write(match.PlayedAt.ToUnixTimeMilliseconds());
            w.Write7BitEncodedInt(match.Place);
            w.Write7BitEncodedInt(match.Rounds.Count);
            foreach (var round in match.Rounds)
            {
                WriteRoundBody(w, round, withGhostRounds: true);
            }
        });
    }

    public static byte[] WriteRound(CourseRoundRecording round)
    {
        ArgumentNullException.ThrowIfNull(round);
        // Without ghost rounds the nesting stops here: a ghost's round, written by this method
        // inside a match, names its own ghosts by reference and holds no further files.
        return Frame(RoundKind, round.GameVersion, w => WriteRoundBody(w, round, withGhostRounds: false));
    }

    /// <summary>Reads a match file made by <paramref name="currentVersion"/> of the game.</summary>
    /// <exception cref="ReplayFileException">Damaged, another format, another kind, or another game version.</exception>
    public static MatchRecording ReadMatch(ReadOnlySpan<byte> file, string currentVersion)
    {
        // The version and format come from the header and are passed down, because the body
        // repeats neither.
        var (version, format, body) = Unframe(file, MatchKind, currentVersion);
        return Parse(body, r =>
        {
            var playedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.ReadInt64());
            var place = r.Read7BitEncodedInt();
            var rounds = ReadList(r, x => ReadRoundBody(x, version, format, withGhostRounds: true));
            return new MatchRecording { GameVersion = version, PlayedAt = playedAt, Place = place, Rounds = rounds };
        });
    }

    /// <summary>Reads one course round made by <paramref name="currentVersion"/> of the game.</summary>
    /// <exception cref="ReplayFileException">Damaged, another format, another kind, or another game version.</exception>
    public static CourseRoundRecording ReadRound(ReadOnlySpan<byte> file, string currentVersion)
    {
        var (version, format, body) = Unframe(file, RoundKind, currentVersion);
        return Parse(body, r => ReadRoundBody(r, version, format, withGhostRounds: false));
    }

    /// <summary>
    /// Works in two passes: the body is packed into memory first, since its length and hash must be
    /// known before the header can be written.
    /// </summary>
    private static byte[] Frame(byte kind, string gameVersion, Action<BinaryWriter> body)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            body(w);
        }

        // Taken after the using block on purpose: closing the writer and then the deflate stream
        // pushes out the last packed bytes. Read any earlier, the body would be cut short.
        var bytes = packed.ToArray();
        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(s_magic);
            w.Write(FormatVersion);
            w.Write(kind);
            // The string carries its own length ahead of it, so the header's size varies: with
            // version "1.2" it is 4 + 2 + 1 + 4 + 4 + 32 = 47 bytes.
            w.Write(gameVersion);
            w.Write(bytes.Length);
            // Hashes the packed bytes, not the unpacked ones, so Unframe can compare before it
            // inflates anything.
            w.Write(SHA256.HashData(bytes));
            w.Write(bytes);
        }

        return file.ToArray();
    }

    private static (string Version, ushort Format, byte[] Body) Unframe(ReadOnlySpan<byte> file, byte kind, string currentVersion)
    {
        // The 3 are the two format bytes and the kind byte, so fewer than 7 bytes are refused. The
        // length test comes first because slicing a shorter span would throw.
        if (file.Length < s_magic.Length + 3 || !file[..s_magic.Length].SequenceEqual(s_magic))
        {
            throw new ReplayFileException("The replay is damaged: it is not a replay file.");
        }

        using var stream = new MemoryStream(file.ToArray(), writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            r.ReadBytes(s_magic.Length);
            var format = r.ReadUInt16();
            if (format is < OldestReadFormat or > FormatVersion)
            {
                throw new ReplayFileException(format < OldestReadFormat
                    ? $"The replay is from an older game (file format {format}); it cannot be played."
                    : $"The replay is from a newer game (file format {format}); it cannot be played.");
            }

            var foundKind = r.ReadByte();
            if (foundKind != kind)
            {
                throw new ReplayFileException($"The replay is damaged: it holds {KindName(foundKind)}, not {KindName(kind)}.");
            }

            var version = r.ReadString();
            var length = r.ReadInt32();
            var hash = r.ReadBytes(32);
            // ReadBytes gives a shorter array at the end of the stream instead of throwing, so the
            // hash's length is tested here. Checking the claimed length against what is left also
            // bounds the read that follows.
            if (length < 0 || length > stream.Length - stream.Position || hash.Length != 32)
            {
                throw new ReplayFileException("The replay is damaged: it is cut short.");
            }

            var body = r.ReadBytes(length);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(hash))
            {
                throw new ReplayFileException("The replay is damaged: its contents do not match their checksum.");
            }

            // Compared after the checksum, so a file with a broken body is reported as damaged
            // even when another version made it.
            if (version != currentVersion)
            {
                throw new ReplayFileException($"The replay was made by game version {Clean(version)}; this is version {currentVersion}, which may roll a ball differently.");
            }

            return (version, format, body);
        }
        catch (EndOfStreamException)
        {
            // Must stand before the next handler: EndOfStreamException is an IOException and would
            // otherwise get the header message. The ReplayFileExceptions thrown above match
            // neither handler and leave with their own text.
            throw new ReplayFileException("The replay is damaged: it is cut short.");
        }
        catch (Exception e) when (e is IOException or FormatException or DecoderFallbackException)
        {
            throw new ReplayFileException("The replay is damaged: its header cannot be read.");
        }
    }

    /// <summary>
    /// Unpacking happens while the callback reads, so bad packed data shows up inside this try.
    /// ArgumentException is listed because a date out of range throws one. A ReplayFileException
    /// from a nested ghost round passes through unchanged.
    /// </summary>
    private static T Parse<T>(byte[] body, Func<BinaryReader, T> read)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            return read(r);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or DecoderFallbackException or ArgumentException)
        {
            throw new ReplayFileException("The replay is damaged: its contents cannot be read.");
        }
    }

    private static void WriteRoundBody(BinaryWriter w, CourseRoundRecording round, bool withGhostRounds)
    {
        w.Write7BitEncodedInt(round.Stage);
        w.Write7BitEncodedInt(round.Course);
        w.Write(round.BundleHash);
        w.Write(round.Seed);
        w.Write7BitEncodedInt(round.PlayerSeat);
        WriteSeats(w, round.StartSeats);
        w.Write7BitEncodedInt(round.Inputs.Count);
        var last = 0;
        foreach (var input in round.Inputs)
        {
            // Inputs must be in step order, as the reader refuses a negative gap. Steps 5, 5 and
            // 140 are written as 5, 0 and 135.
            w.Write7BitEncodedInt(input.Step - last);
            last = input.Step;
            w.Write((byte)input.Kind);
            // The kind byte just written tells the reader how many floats follow: one for a turn,
            // three for a strike. A strike's heading is not kept and reads back as 0.
            if (input.Kind == RoundInputKind.Turn)
            {
                w.Write(input.Heading);
            }
            else
            {
                w.Write(input.Force);
                w.Write(input.Backspin);
                w.Write(input.SideSpin);
            }
        }

        w.Write7BitEncodedInt(round.Outcome.EndStep);
        WriteSeats(w, round.Outcome.Seats);
        w.Write7BitEncodedInt(round.Outcome.Balls.Count);
        foreach (var ball in round.Outcome.Balls)
        {
            w.Write(ball.Name);
            // Written as raw 32-bit floats, so the position returns bit for bit, which
            // RoundOutcome.FirstDifference relies on.
            w.Write(ball.Position.X);
            w.Write(ball.Position.Y);
            w.Write(ball.Position.Z);
            w.Write7BitEncodedInt(ball.Strokes);
        }

        w.Write7BitEncodedInt(round.Ghosts.Count);
        foreach (var ghost in round.Ghosts)
        {
            w.Write7BitEncodedInt(ghost.Seat);
            w.Write7BitEncodedInt64(ghost.RoundId);
            // Turns 64 hex digits into 32 bytes; text that is not hex throws a FormatException
            // here. Reading gives the hash back in lower case.
            var hash = Convert.FromHexString(ghost.FileHash);
            if (hash.Length != 32)
            {
                throw new ArgumentException($"Ghost of seat {ghost.Seat}: its file hash is not a SHA-256.", nameof(round));
            }

            w.Write(hash);
            if (withGhostRounds)
            {
                w.Write(ghost.Name);
                // A ghost without its round is written as length 0, which ReadGhost turns back
                // into null.
                var file = ghost.Round is { } owned ? WriteRound(owned) : [];
                w.Write7BitEncodedInt(file.Length);
                w.Write(file);
            }
        }
    }

    private static CourseRoundRecording ReadRoundBody(BinaryReader r, string version, ushort format, bool withGhostRounds)
    {
        var stage = r.Read7BitEncodedInt();
        var course = r.Read7BitEncodedInt();
        var hash = r.ReadString();
        var seed = r.ReadInt32();
        var playerSeat = r.Read7BitEncodedInt();
        var startSeats = ReadSeats(r);
        // Running total shared with the callback below. It works because ReadList reads the items
        // one after another: gaps 5, 0 and 135 become steps 5, 5 and 140.
        var step = 0;
        var inputs = ReadList(r, x =>
        {
            var gap = x.Read7BitEncodedInt();
            if (gap < 0)
            {
                throw new InvalidDataException("negative step gap");
            }

            step = checked(step + gap);
            // An unknown kind has to stop the reading: the size of its data is not known, so the
            // next input could not be found.
            return (RoundInputKind)x.ReadByte() switch
            {
                RoundInputKind.Turn => RoundInput.Turn(step, x.ReadSingle()),
                RoundInputKind.Strike => RoundInput.Strike(step, x.ReadSingle(), x.ReadSingle(), x.ReadSingle()),
                _ => throw new InvalidDataException("unknown input"),
            };
        });
        var endStep = r.Read7BitEncodedInt();
        var endSeats = ReadSeats(r);
        // C# evaluates arguments from left to right, so these reads happen in the order the fields
        // were written. Reordering them would swap values without an error.
        var balls = ReadList(r, x => new BallSpot(x.ReadString(), new Vector3(x.ReadSingle(), x.ReadSingle(), x.ReadSingle()), x.Read7BitEncodedInt()));
        // A format 1 body ends after the balls, so reading a ghost count there would run past its
        // end.
        var ghosts = format < 2 ? [] : ReadList(r, x => ReadGhost(x, version, withGhostRounds));
        return new CourseRoundRecording
        {
            GameVersion = version,
            Stage = stage,
            Course = course,
            BundleHash = hash,
            Seed = seed,
            PlayerSeat = playerSeat,
            StartSeats = startSeats,
            Inputs = inputs,
            Outcome = new RoundOutcome(endStep, endSeats, balls),
            Ghosts = ghosts,
        };
    }

    private static SeatedGhost ReadGhost(BinaryReader r, string version, bool withGhostRounds)
    {
        var seat = r.Read7BitEncodedInt();
        var id = r.Read7BitEncodedInt64();
        var hash = r.ReadBytes(32);
        if (hash.Length != 32)
        {
            throw new EndOfStreamException();
        }

        var ghost = new SeatedGhost(seat, id, Convert.ToHexStringLower(hash));
        if (!withGhostRounds)
        {
            return ghost;
        }

        var name = r.ReadString();
        var length = r.Read7BitEncodedInt();
        // Tested before the bytes are read, so a damaged length cannot ask for a huge buffer.
        // 65,536 passes and 65,537 is refused.
        if (length is < 0 or > MaxGhostFileBytes)
        {
            throw new InvalidDataException("ghost round too long");
        }

        var file = r.ReadBytes(length);
        if (file.Length != length)
        {
            throw new EndOfStreamException();
        }

        // The nested file goes through the full header, checksum and version checks, and must come
        // from the same game version as the match. If it fails, the whole match is refused.
        return ghost with { Name = name, Round = length == 0 ? null : ReadRound(file, version) };
    }

    private static void WriteSeats(BinaryWriter w, IReadOnlyList<SeatCounters> seats)
    {
        w.Write7BitEncodedInt(seats.Count);
        foreach (var s in seats)
        {
            w.Write7BitEncodedInt(s.Id);
            w.Write(s.IsBot);
            w.Write7BitEncodedInt(s.Hits);
            w.Write7BitEncodedInt(s.Wins);
        }
    }

    private static List<SeatCounters> ReadSeats(BinaryReader r) =>
        ReadList(r, x => new SeatCounters(x.Read7BitEncodedInt(), x.ReadBoolean(), x.Read7BitEncodedInt(), x.Read7BitEncodedInt()));

    private static List<T> ReadList<T>(BinaryReader r, Func<BinaryReader, T> item)
    {
        var count = r.Read7BitEncodedInt();
        if (count is < 0 or > MaxItems)
        {
            throw new InvalidDataException("list too long");
        }

        // The claimed count reserves room for 1,024 items at most; beyond that the list grows as
        // items really arrive. A false count of 900,000 then fails at the first missing item
        // without a large allocation.
        var list = new List<T>(Math.Min(count, 1024));
        for (var i = 0; i < count; i++)
        {
            list.Add(item(r));
        }

        return list;
    }

    private static string KindName(byte kind) => kind switch
    {
        MatchKind => "a match",
        RoundKind => "one course round",
        _ => "something unknown",
    };

    /// <summary>A version text from the file, kept to one short printable line.</summary>
    private static string Clean(string text)
    {
        // Control characters go before the cut, so they do not use up the 40 places, and a line
        // break in the text cannot split the one-line message.
        var cleaned = new string(text.Where(c => !char.IsControl(c)).Take(40).ToArray());
        return cleaned.Length == 0 ? "(none)" : cleaned;
    }
}
