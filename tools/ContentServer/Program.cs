/*
 * Starts the content server from the command line: the options are parsed, the folder is checked
 * for bundles, and only then is the app built and started. Once it listens, one status line is
 * printed and the process waits for shutdown.
 */
using System.Globalization;
using Cupfall.ContentServer;
using Cupfall.Engine.Content.Bundles;

// Every way this can fail to start is one line on the error stream and exit code 2.
ContentServerOptions options;
try
{
    options = ContentServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    return Fail(e.Message);
}

var folder = options.ContentDirectory;
// Courses yields nothing for a missing folder, so this check comes first to tell a wrong path from
// an empty folder.
if (!Directory.Exists(folder))
{
    return Fail($"the content folder {folder} does not exist (give one with --content DIR).");
}

var courses = ContentServerApp.Courses(folder).Count();
if (courses == 0)
{
    return Fail($"the content folder {folder} holds no course bundles (g1, g2, …); build them with: dotnet run --project tools/CourseBuilder");
}

var app = ContentServerApp.Build(options);
try
{
    // Starting apart from waiting lets a failed bind be caught here.
    await app.StartAsync();
}
catch (IOException e)
{
    var port = options.Port.ToString(CultureInfo.InvariantCulture);
    return Fail(e.GetBaseException() is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
        ? $"port {port} on {options.Host} is already in use; choose another with --port PORT."
        : $"cannot listen on {options.Host}:{port}: {e.GetBaseException().Message}");
}

// A manifest that does not match only adds a warning; the server keeps running.
var manifest = File.Exists(Path.Combine(folder, BundleManifest.FileName))
    ? ContentServerApp.CheckManifest(folder) is { } wrong ? $"; warning: {wrong}, rebuild with the course builder" : $", with {BundleManifest.FileName}"
    : $", without {BundleManifest.FileName}";
// Printed after the start so that, with port 0, the address shows the port really bound.
Console.WriteLine($"Serving {ContentServerApp.HighestCourse(folder)} courses from {folder}{manifest} on {string.Join(", ", app.Urls)}/courses (Ctrl+C stops).");
await app.WaitForShutdownAsync();
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine($"ContentServer: {message}");
    return 2;
}
