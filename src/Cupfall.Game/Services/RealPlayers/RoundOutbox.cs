using System.Globalization;
using System.Security.Cryptography;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Services.RealPlayers;

/// <summary>
/// The rounds waiting to be posted, one file each in DATA_DIR/game-server/outbox, written whole before they
/// count. A file is named by its order and its body's hash, so the same round is never queued twice and the
/// oldest goes first. A posted round's file is deleted; one the server refused moves to outbox/refused, kept
/// for the player to look at and never posted again.
/// </summary>
public sealed class RoundOutbox(string folder)
{
    public const string FolderName = "outbox";
    public const string RefusedFolderName = "refused";

    public string Folder => folder;

    /// <summary>Queues <paramref name="body"/>; false when that very round waits already.</summary>
    public bool Enqueue(ReadOnlySpan<byte> body)
    {
        Directory.CreateDirectory(folder);
        var hash = Convert.ToHexStringLower(SHA256.HashData(body))[..16];
        if (Pending().Any(p => Path.GetFileNameWithoutExtension(p).EndsWith("-" + hash, StringComparison.Ordinal)))
        {
            return false;
        }

        var next = Pending().Select(p => int.TryParse(Path.GetFileName(p).Split('-')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
            .DefaultIfEmpty(0).Max() + 1;
        AtomicFile.Write(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{next:D6}-{hash}.json")), body);
        return true;
    }

    /// <summary>The queued files, oldest first.</summary>
    public IReadOnlyList<string> Pending() =>
        Directory.Exists(folder)
            ? [.. Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal)]
            : [];

    public void Sent(string file) => File.Delete(file);

    public void Refused(string file, string reason)
    {
        var refused = Path.Combine(folder, RefusedFolderName);
        Directory.CreateDirectory(refused);
        var name = Path.GetFileName(file);
        File.Move(file, Path.Combine(refused, name), overwrite: true);
        File.WriteAllText(Path.Combine(refused, Path.ChangeExtension(name, ".reason.txt")), reason);
    }
}
