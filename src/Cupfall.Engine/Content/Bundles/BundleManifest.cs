using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Cupfall.Engine.Content.Bundles;

/// <summary>
/// The list of numbered bundle files a content folder holds, with each file's size and SHA-256, published as
/// <see cref="FileName"/> beside them: {"bundles":[{"number":6,"size":41234,"sha256":"…"},…]}. A client
/// compares what it downloaded against it before keeping the file.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";

    public sealed record Entry(int Number, long Size, string Sha256);

    private readonly SortedDictionary<int, Entry> _entries = [];

    public IReadOnlyCollection<Entry> Entries => _entries.Values;

    public Entry? Find(int number) => _entries.GetValueOrDefault(number);

    public void Add(int number, ReadOnlySpan<byte> bytes) => _entries[number] = new Entry(number, bytes.Length, Sha256Hex(bytes));

    public static string Sha256Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string Sha256Hex(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));

    /// <summary>The manifest's text: one entry a line, in number order, so a change reads well in a diff.</summary>
    public string ToJson()
    {
        var text = new StringBuilder("{\"bundles\":[\n");
        var i = 0;
        foreach (var e in _entries.Values)
        {
            text.Append(CultureInfo.InvariantCulture, $"{{\"number\":{e.Number},\"size\":{e.Size},\"sha256\":\"{e.Sha256}\"}}");
            text.Append(++i < _entries.Count ? ",\n" : "\n");
        }

        return text.Append("]}\n").ToString();
    }

    /// <summary>Reads a manifest; throws <see cref="FormatException"/> when the text is not one.</summary>
    public static BundleManifest Parse(string json)
    {
        var manifest = new BundleManifest();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("a manifest is an object with a \"bundles\" list");
            }

            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("number", out var number) || !number.TryGetInt32(out var n) || n < 1
                    || !item.TryGetProperty("size", out var size) || !size.TryGetInt64(out var bytes) || bytes < 0
                    || !item.TryGetProperty("sha256", out var hash) || hash.ValueKind != JsonValueKind.String
                    || hash.GetString() is not { Length: 64 } hex || !hex.All(Uri.IsHexDigit))
                {
                    throw new FormatException($"entry {item.GetRawText()} needs a number, a size and a 64-digit sha256");
                }

                manifest._entries[n] = new Entry(n, bytes, hex.ToLowerInvariant());
            }
        }
        catch (JsonException e)
        {
            throw new FormatException("not JSON: " + e.Message, e);
        }

        return manifest;
    }
}
