using System.Text.Encodings.Web;
using System.Text.Json;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// Where the local analytics service keeps its events: one JSON object per line, appended and flushed at
/// once, in plain text a person can read. Past a size limit the file starts over and the previous one is
/// kept beside it, so a long-lived install cannot fill the disk.
/// </summary>
public sealed class AnalyticsEventFile
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const string PreviousFileName = "events.1.jsonl";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // The file is read by people and tools, never put into a web page: keep quotes and accents legible.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ILog _log;
    private readonly long _maxBytes;
    private bool _failed;

    public AnalyticsEventFile(string dataFolder, ILog log, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.Combine(dataFolder, FolderName, FileName);
        _log = log;
        _maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>Appends one event. A file that cannot be written is reported once; its events are dropped.</summary>
    public void Append(DateTimeOffset time, string userId, long sessionId, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = Format(time, userId, sessionId, name, parameters);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            StartOverWhenFull();
            using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            StartOnANewLine(stream);
            stream.Write(line);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failed)
            {
                _log.Warning($"Analytics events cannot be written to {Path} ({e.Message}); they are dropped.");
                _failed = true;
            }
        }
    }

    internal static byte[] Format(DateTimeOffset time, string userId, long sessionId, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", time);
            json.WriteString("user", userId);
            json.WriteNumber("session", sessionId);
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                json.WriteString(p.Name, p.Value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Moves to the end of the file; a last line left unfinished (a write cut short) is closed
    /// first, so it stays readable as what it is and the next event does not run into it.</summary>
    private static void StartOnANewLine(FileStream stream)
    {
        if (stream.Length > 0)
        {
            stream.Seek(-1, SeekOrigin.End);
            if (stream.ReadByte() != '\n')
            {
                stream.WriteByte((byte)'\n');
            }
        }

        stream.Seek(0, SeekOrigin.End);
    }

    private void StartOverWhenFull()
    {
        var file = new FileInfo(Path);
        if (file.Exists && file.Length >= _maxBytes)
        {
            File.Move(Path, System.IO.Path.Combine(file.DirectoryName!, PreviousFileName), overwrite: true);
        }
    }
}
