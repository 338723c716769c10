using Cupfall.ContentServer;

ContentServerOptions options;
try
{
    options = ContentServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"ContentServer: {e.Message}");
    return 2;
}

var app = ContentServerApp.Build(options);
await app.StartAsync();
Console.WriteLine($"Serving {ContentServerApp.HighestCourse(options.ContentDirectory)} courses from {options.ContentDirectory} on {string.Join(", ", app.Urls)}/courses (Ctrl+C stops).");
await app.WaitForShutdownAsync();
return 0;
