using System.Globalization;
using Cupfall.ContentServer;
using Cupfall.Engine.Content.Bundles;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.Game.Tests.Support;

/// <summary>The real content server on a free loopback port, serving a temporary folder the test fills.</summary>
internal sealed class ContentServerFixture : IDisposable
{
    private readonly WebApplication _app;
    private bool _disposed;

    public ContentServerFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "cupfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _app = ContentServerApp.Build(new ContentServerOptions { Port = 0, ContentDirectory = Folder });
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/') + "/courses";
    }

    public string Folder { get; }

    /// <summary>The address to give the game's --content-url.</summary>
    public string BaseUrl { get; }

    public void Put(int course, byte[] bundle) => File.WriteAllBytes(Path.Combine(Folder, $"g{course}"), bundle);

    /// <summary>Writes the folder's manifest from its bundles as they are now, then lets <paramref name="change"/> alter it.</summary>
    public void WriteManifest(Action<BundleManifest>? change = null)
    {
        var manifest = new BundleManifest();
        foreach (var file in Directory.GetFiles(Folder, "g*"))
        {
            manifest.Add(int.Parse(Path.GetFileName(file)[1..], CultureInfo.InvariantCulture), File.ReadAllBytes(file));
        }

        change?.Invoke(manifest);
        File.WriteAllText(Path.Combine(Folder, BundleManifest.FileName), manifest.ToJson());
    }

    /// <summary>Pins the count answer to <paramref name="body"/>, exactly as written.</summary>
    public void PinCount(string body) => File.WriteAllText(Path.Combine(Folder, "count"), body);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
