/*
 * Takes the process from command line to running server: it parses the options, checks both
 * folders, opens the store, builds and starts the app, then waits for shutdown. The folder checks
 * come before the store is opened or a port is bound. Failures caught here go through Fail, whose
 * result becomes the exit code.
 */
using System.Globalization;
using Cupfall.GameServer;
using Cupfall.GameServer.Rounds;

// Every way this can fail to start is one line on the error stream and exit code 2.
GameServerOptions options;
try
{
    options = GameServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    return Fail(e.Message);
}

if (!Directory.Exists(Path.Combine(options.AssetsDirectory, "courses")))
{
    return Fail($"the game's assets folder {options.AssetsDirectory} has no courses (give it with --assets DIR).");
}

if (!Directory.Exists(options.ContentDirectory))
{
    return Fail($"the course folder {options.ContentDirectory} does not exist (give it with --content DIR).");
}

Cupfall.GameServer.Store.SqlGameStore store;
try
{
    store = await StoreFactory.OpenAsync(options, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    return Fail(e.Message);
}
catch (System.Data.Common.DbException e)
{
    // The provider's message names the host and the failure, never the password.
    return Fail($"cannot open the store ({e.Message}).");
}

// Returning from inside this block still disposes the store, so a failed start closes it too.
await using (store)
{
    var app = GameServerApp.Build(options, store, new ReplayVerifier(new Cupfall.Game.Replays.HeadlessReplayOptions(options.AssetsDirectory, options.ContentDirectory)));
    try
    {
        await app.StartAsync();
    }
    catch (IOException e)
    {
        var port = options.Port.ToString(CultureInfo.InvariantCulture);
        // Kestrel wraps the socket error, so the innermost exception is examined.
        return Fail(e.GetBaseException() is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
            ? $"port {port} on {options.Host} is already in use; choose another with --port PORT."
            : $"cannot listen on {options.Host}:{port}: {e.GetBaseException().Message}");
    }

    // Read after the start, when port 0 has become a real one.
    Console.WriteLine($"Game server on {string.Join(", ", app.Urls)}, store {store.Name} (Ctrl+C stops).");
    await app.WaitForShutdownAsync();
}

return 0;

static int Fail(string message)
{
    Console.Error.WriteLine($"GameServer: {message}");
    return 2;
}
