using System.Security.Cryptography;
using System.Text.Json;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// The messaging half of the local service. Its source is a folder in the data folder that it looks into
/// once a second while anyone listens: a <c>*.json</c> file there is an incoming message, a <c>*.token</c>
/// file a new registration token. Each file is delivered once and removed; one that cannot be read is moved
/// to <c>rejected/</c> with a warning. The first token of a run is made here; tokens are kept in memory only.
/// Everything is delivered on the main thread, from the frame loop.
/// </summary>
public sealed class LocalMessaging
{
    public const string FolderName = "messages";
    public const string RejectedFolderName = "rejected";
    public const string MessageExtension = ".json";
    public const string TokenExtension = ".token";
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxTokenLength = 4096;

    private readonly ILog _log;
    private readonly double _pollSeconds;
    private readonly List<EventHandler<TokenReceivedEventArgs>> _awaitingToken = [];
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private string? _token;
    private double _nextPoll = double.NegativeInfinity;

    internal LocalMessaging(string dataFolder, ILog log, double pollSeconds)
    {
        InboxPath = Path.Combine(dataFolder, FolderName);
        _log = log;
        _pollSeconds = pollSeconds;
    }

    /// <summary>The folder messages and tokens are dropped into.</summary>
    public string InboxPath { get; }

    /// <summary>Raised with the device's registration token: for each new listener at the next frame, and for
    /// every listener whenever a new token arrives.</summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null)
            {
                _tokenReceived += value;
                _awaitingToken.Add(value);
            }
        }
        remove
        {
            _tokenReceived -= value;
            if (value is not null)
            {
                _awaitingToken.Remove(value);
            }
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add => _messageReceived += value;
        remove => _messageReceived -= value;
    }

    /// <summary>Delivers what is due; called every frame with the real time since start-up, in seconds.</summary>
    internal void Pump(double now)
    {
        if (_tokenReceived is null && _messageReceived is null)
        {
            return;
        }

        if (_awaitingToken.Count > 0)
        {
            GiveTokenToNewListeners();
        }

        if (now < _nextPoll)
        {
            return;
        }

        _nextPoll = now + _pollSeconds;
        foreach (var file in InboxFiles())
        {
            Deliver(file);
        }
    }

    private IEnumerable<string> InboxFiles()
    {
        try
        {
            if (!Directory.Exists(InboxPath))
            {
                return [];
            }

            return Directory.EnumerateFiles(InboxPath)
                .Where(f => f.EndsWith(MessageExtension, StringComparison.Ordinal) || f.EndsWith(TokenExtension, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The message folder {InboxPath} cannot be read: {e.Message}");
            return [];
        }
    }

    private void Deliver(string file)
    {
        string text;
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes)
            {
                Reject(file, $"it is larger than {MaxFileBytes} bytes");
                return;
            }

            text = File.ReadAllText(file);
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Perhaps still being written; the next look tries again.
            return;
        }

        if (file.EndsWith(TokenExtension, StringComparison.Ordinal))
        {
            var token = text.Trim();
            if (token.Length is 0 or > MaxTokenLength || token.Any(char.IsControl))
            {
                // Not kept aside like a bad message: whatever it holds may be a credential.
                _log.Warning($"Token file {LogText.Outside(Path.GetFileName(file))} was dropped: it does not hold one token.");
                return;
            }

            _token = token;
            _awaitingToken.Clear();
            Raise(() => _tokenReceived?.Invoke(this, new TokenReceivedEventArgs(token)));
            return;
        }

        if (ParseMessage(text, out var problem) is { } message)
        {
            Raise(() => _messageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
        }
        else
        {
            RejectText(file, text, problem);
        }
    }

    /// <summary>Reads <c>{"from": "...", "messageId": "...", "data": {...}, "notification": {"title": "...", "body": "..."}}</c>;
    /// every member is optional and data values that are not text keep their JSON text.</summary>
    internal static FirebaseMessage? ParseMessage(string text, out string problem)
    {
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
                return null;
            }

            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var dataElement) && dataElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in dataElement.EnumerateObject())
                {
                    data[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                }
            }

            string? title = null;
            string? body = null;
            if (root.TryGetProperty("notification", out var notification) && notification.ValueKind == JsonValueKind.Object)
            {
                title = TextOf(notification, "title");
                body = TextOf(notification, "body");
            }

            return new FirebaseMessage(TextOf(root, "from") ?? "", TextOf(root, "messageId"), data, title, body);
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
    }

    private static string? TextOf(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // A method of its own: the closure it makes would otherwise be made on every call of Pump, every frame.
    private void GiveTokenToNewListeners()
    {
        _token ??= NewToken();
        var args = new TokenReceivedEventArgs(_token);
        foreach (var listener in _awaitingToken.ToArray())
        {
            Raise(() => listener(this, args));
        }

        _awaitingToken.Clear();
    }

    private void Raise(Action deliver)
    {
        // A listener's fault must not stop the frame loop, which is where delivery runs.
        try
        {
            deliver();
        }
        catch (Exception e)
        {
            _log.Error($"A messaging listener failed: {e}");
        }
    }

    private void Reject(string file, string why)
    {
        try
        {
            var rejected = Path.Combine(InboxPath, RejectedFolderName);
            Directory.CreateDirectory(rejected);
            File.Move(file, Path.Combine(rejected, Path.GetFileName(file)), overwrite: true);
            _log.Warning($"Message file {LogText.Outside(Path.GetFileName(file))} was set aside in {rejected}: {LogText.Outside(why)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Message file {LogText.Outside(Path.GetFileName(file))} cannot be read ({why}) nor set aside: {e.Message}");
        }
    }

    /// <summary>Keeps what was already read and removed, so a bad file is never lost.</summary>
    private void RejectText(string file, string text, string why)
    {
        var rejected = Path.Combine(InboxPath, RejectedFolderName);
        try
        {
            Directory.CreateDirectory(rejected);
            File.WriteAllText(Path.Combine(rejected, Path.GetFileName(file)), text);
            _log.Warning($"Message file {LogText.Outside(Path.GetFileName(file))} was set aside in {rejected}: {LogText.Outside(why)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Message file {LogText.Outside(Path.GetFileName(file))} was dropped ({why}); it could not be set aside: {e.Message}");
        }
    }
}
