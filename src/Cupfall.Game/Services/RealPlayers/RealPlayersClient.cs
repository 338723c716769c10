using System.Text;
using System.Text.Json;
using Cupfall.Engine.Core;
using Cupfall.Engine.Net;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Services.RealPlayers;

/// <summary>
/// The game's side of the game server, on the session object: first contact (the device id and the profile's
/// name, answered with a token kept in DATA_DIR/game-server/player.json), the player's finished rounds queued
/// in the data folder and posted in order whenever the server answers (each once: a round the server already
/// holds is answered as such), and fetches of real players' rounds and the board. With no server address, no
/// network or no answer, nothing here stands in the way: the game plays offline as before.
/// </summary>
public sealed class RealPlayersClient : Component
{
    public const string FolderName = "game-server";
    public const string IdentityFileName = "player.json";

    /// <summary>The device id used with the game server in place of the device's own, once a token was lost.</summary>
    public const string DeviceFileName = "device-id";

    /// <summary>Seconds (of the loop's clock, paused or not) between tries while rounds wait and the server does not answer.</summary>
    public const double RetrySeconds = 30;

    private static readonly LoopStatic<RealPlayersClient> s_inst = new();

    private RealPlayersWire.Identity? _identity;
    private RoundOutbox? _outbox;
    private bool _syncing;
    private double _nextSync;
    private bool _registrationRefused;

    public static RealPlayersClient? Inst => s_inst.Value;

    /// <summary>The server's address, or null when the game has none (it then never calls out).</summary>
    public GameServerAddress? Address => Loop.Services.TryGet<GameServerAddress>();

    /// <summary>True once the server has given this device its token.</summary>
    public bool IsRegistered => _identity is not null;

    public long? PlayerId => _identity?.playerId;

    /// <summary>Rounds waiting in the data folder to be posted.</summary>
    public int PendingRounds => Outbox.Pending().Count;

    /// <summary>Rounds the server took since this client started (new or already held).</summary>
    public int PostedRounds { get; private set; }

    public RoundOutbox Outbox => _outbox ??= new RoundOutbox(Path.Combine(Folder, RoundOutbox.FolderName));

    private string Folder => Path.Combine(Loop.Services.Get<DataFolderInfo>().Path, FolderName);

    private string IdentityPath => Path.Combine(Folder, IdentityFileName);

    private string DevicePath => Path.Combine(Folder, DeviceFileName);

    private bool CanCall => Address is not null && (GS.Inst?.internetAvail ?? true) && Loop.Services.TryGet<HttpService>() is not null;

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        _identity = ReadIdentity();
    }

    protected override void Start()
    {
        if (GS.Inst is { } session)
        {
            session.BeforeMatchCourse = course => RealPlayerSeating.Seat(this, session, course);
        }
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>How long a course waits for real players' rounds before it opens with bots (seconds of the
    /// loop's clock).</summary>
    public double FetchWaitSeconds { get; set; } = 4;

    protected override void Update()
    {
        if (!_syncing && Time.RealtimeSinceStartup >= _nextSync && CanCall && (!IsRegistered || PendingRounds > 0))
        {
            StartRoutine(Sync());
        }
    }

    /// <summary>Queues the player's finished round and tries to post it now.</summary>
    public void Submit(string playerName, Recording.CourseRoundRecording round)
    {
        var body = RealPlayersWire.RoundPost(playerName, round);
        var writer = StoreWriter.Of(Loop);
        try
        {
            Outbox.Enqueue(body);
            writer.ReportWrittenFile(Outbox.Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageWriteException)
        {
            // The round could not be kept; it is lost for the board but the match goes on.
            Log.Warning($"A finished round could not be queued for the game server ({e.Message}).");
        }

        _nextSync = 0;
    }

    /// <summary>Up to five accepted rounds of other players on <paramref name="course"/>, nearest
    /// <paramref name="nearStrokes"/> first; done with none when there is no server, no token or no answer.</summary>
    public RoundsFetch FetchRounds(int course, int nearStrokes)
    {
        if (!CanCall || _identity is null)
        {
            return RoundsFetch.None;
        }

        var request = Loop.Services.Get<HttpService>().Send(HttpMethod.Get, Address!.RoundsNear(course, nearStrokes), null, _identity.token, Loop);
        return new RoundsFetch(request);
    }

    /// <summary>The board from accepted results, with the player's own row; done with null when unavailable.</summary>
    public BoardFetch LoadBoard()
    {
        if (!CanCall)
        {
            return BoardFetch.None;
        }

        var request = Loop.Services.Get<HttpService>().Send(HttpMethod.Get, Address!.Leaderboard, null, _identity?.token, Loop);
        return new BoardFetch(request);
    }

    private IEnumerator<Wait?> Sync()
    {
        _syncing = true;
        try
        {
            var http = Loop.Services.Get<HttpService>();
            var address = Address!;
            if (_identity is null || _identity.server != address.BaseUrl)
            {
                _identity = null;
                if (_registrationRefused)
                {
                    yield break;
                }

                var device = ServerDeviceId();
                var name = GS.Inst?._Playerinfo.Username is { Length: > 0 } n ? n : "Player";
                using var register = Register(http, address, device, name);
                yield return Wait.For(register);
                var answered = register;
                using var fresh = register.ResponseCode == 409 ? RegisterAfresh(http, address, name) : null;
                if (fresh is not null)
                {
                    yield return Wait.For(fresh);
                    answered = fresh;
                }

                if (answered.ResponseCode == 201 && Parse(answered.AnswerText, RealPlayersJson.Default.RegisterAnswer) is { token.Length: > 0 } answer)
                {
                    _identity = new RealPlayersWire.Identity(address.BaseUrl, answer.playerId, answer.token);
                    KeepIdentity(_identity);
                    Log.Info("Joined the game server as player " + answer.playerId + ".");
                }
                else
                {
                    // 409 even for a fresh device id, or a request the server cannot take: asking again cannot
                    // help this run.
                    _registrationRefused = answered.ResponseCode is 400 or 409;
                    if (answered.ResponseCode == 0)
                    {
                        // No server in reach is the offline game, not a fault.
                        Log.Info("The game server is not in reach: " + Reason(answered));
                    }
                    else
                    {
                        Log.Warning("The game server did not take this device: " + Reason(answered));
                    }

                    _nextSync = Time.RealtimeSinceStartup + RetrySeconds;
                    yield break;
                }
            }

            foreach (var file in Outbox.Pending())
            {
                byte[] round;
                try
                {
                    round = File.ReadAllBytes(file);
                }
                catch (IOException e)
                {
                    Log.Warning($"A queued round cannot be read ({e.Message}); it is tried again later.");
                    continue;
                }

                using var post = http.Send(HttpMethod.Post, address.Rounds, round, _identity.token, Loop);
                yield return Wait.For(post);
                switch (post.ResponseCode)
                {
                    case 200 or 201:
                        Outbox.Sent(file);
                        PostedRounds++;
                        break;
                    case 400 or 409 or 413 or 422:
                        Log.Warning("The game server refused a round: " + Reason(post));
                        Outbox.Refused(file, Reason(post));
                        break;
                    case 401:
                        // The server no longer knows the token (a new database): join again next time.
                        _identity = null;
                        _nextSync = Time.RealtimeSinceStartup + RetrySeconds;
                        yield break;
                    default:
                        // No answer, too many requests or the server's own failure: the rest waits its turn.
                        _nextSync = Time.RealtimeSinceStartup + RetrySeconds;
                        yield break;
                }
            }
        }
        finally
        {
            _syncing = false;
        }
    }

    private WebRequest Register(HttpService http, GameServerAddress address, string device, string name)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(new RealPlayersWire.RegisterRequest(device, name), RealPlayersJson.Default.RegisterRequest);
        return http.Send(HttpMethod.Post, address.Players, body, null, Loop);
    }

    /// <summary>The device id the game server knows this game by: the device's own, until a token for it is lost
    /// (<see cref="RegisterAfresh"/>); then the fresh one kept in DATA_DIR/game-server/device-id.</summary>
    private string ServerDeviceId()
    {
        try
        {
            if (File.Exists(DevicePath) && File.ReadAllText(DevicePath).Trim() is var kept && Guid.TryParseExact(kept, "N", out _))
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The game server's device id in {DevicePath} cannot be read ({e.Message}); the device's own is used.");
        }

        return DeviceIdentity.Load(Loop.Services.Get<DataFolderInfo>().Path, Log, StoreWriter.Of(Loop));
    }

    /// <summary>
    /// The server knows this game's device id but the game has lost its token (the file went, or the data
    /// folder was copied from another computer). A device id is no secret, so the server rightly never hands a
    /// second token out for it; the game joins as a new player under a fresh device id of its own, kept from
    /// now on, so real play works again. The old player's accepted rounds stay on the board under that player.
    /// </summary>
    private WebRequest RegisterAfresh(HttpService http, GameServerAddress address, string name)
    {
        var fresh = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(DevicePath, Encoding.UTF8.GetBytes(fresh));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageWriteException)
        {
            Log.Warning($"The fresh device id for the game server could not be kept in {DevicePath} ({e.Message}); it holds for this run only.");
        }

        Log.Warning($"The game server already has a player for this device whose token this game no longer holds; joining as a new player under a fresh device id, kept in {DevicePath}.");
        return Register(http, address, fresh, name);
    }

    /// <summary>The token is the player's key to the server: written whole, readable by this user only. When it
    /// cannot be written it holds for this run, and the next start joins afresh (see <see cref="RegisterAfresh"/>).</summary>
    private void KeepIdentity(RealPlayersWire.Identity identity)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(IdentityPath, JsonSerializer.SerializeToUtf8Bytes(identity, RealPlayersJson.Default.Identity));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(IdentityPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageWriteException)
        {
            Log.Warning($"The game server's token could not be kept in {IdentityPath} ({e.Message}); it holds for this run only.");
        }
    }

    private RealPlayersWire.Identity? ReadIdentity()
    {
        try
        {
            return File.Exists(IdentityPath) ? Parse(File.ReadAllText(IdentityPath), RealPlayersJson.Default.Identity) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string Reason(WebRequest request) =>
        Parse(request.AnswerText, RealPlayersJson.Default.Refusal)?.error is { Length: > 0 } error ? error : request.Error ?? "no answer";

    internal static T? Parse<T>(string text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return text.Length == 0 ? null : JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>A fetch of real players' rounds, waited for with <see cref="Wait.For(IAsyncOperation)"/>.</summary>
public sealed class RoundsFetch : IAsyncOperation
{
    private readonly WebRequest? _request;

    internal RoundsFetch(WebRequest? request) => _request = request;

    internal static RoundsFetch None => new(null);

    public bool IsDone => _request?.IsDone ?? true;

    public float Progress => IsDone ? 1 : 0;

    public string? Error => _request is null ? "the game server is not in reach" : _request.Error;

    /// <summary>The rounds fetched; empty until done, and when the fetch failed.</summary>
    public IReadOnlyList<RealPlayersWire.FetchedRound> Rounds =>
        _request is { IsDone: true, Succeeded: true } r && RealPlayersClient.Parse(r.AnswerText, RealPlayersJson.Default.RoundsAnswer) is { } answer
            ? answer.rounds
            : [];
}

/// <summary>A fetch of the server's board, waited for with <see cref="Wait.For(IAsyncOperation)"/>.</summary>
public sealed class BoardFetch : IAsyncOperation
{
    private readonly WebRequest? _request;

    internal BoardFetch(WebRequest? request) => _request = request;

    internal static BoardFetch None => new(null);

    public bool IsDone => _request?.IsDone ?? true;

    public float Progress => IsDone ? 1 : 0;

    public string? Error => _request is null ? "the game server is not in reach" : _request.Error;

    /// <summary>The board, or null when it could not be had.</summary>
    public RealPlayersWire.BoardAnswer? Board =>
        _request is { IsDone: true, Succeeded: true } r ? RealPlayersClient.Parse(r.AnswerText, RealPlayersJson.Default.BoardAnswer) : null;
}
