using Cupfall.Engine.Audio;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content;

/// <summary>
/// The app's built-in assets folder: pictures under pictures/, fonts under fonts/, sounds under sounds/ and
/// settings under settings/. Relative paths never leave the folder.
/// </summary>
public sealed class AssetLibrary
{
    private readonly ILog _log;
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<Font> _fonts = [];

    public AssetLibrary(string root, ILog log)
    {
        Root = Path.GetFullPath(root);
        _log = log;
    }

    public string Root { get; }

    /// <summary>The full path of an asset, or null when the relative path would leave the assets folder.</summary>
    public string? Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is { } p && File.Exists(p);

    public string? ReadText(string relativePath) =>
        Resolve(relativePath) is { } p && File.Exists(p) ? File.ReadAllText(p) : null;

    /// <summary>A picture from pictures/, measured from its header; null (and a warning) when it cannot be read.</summary>
    public Sprite? LoadSprite(string picturePath)
    {
        var texture = LoadTexture(picturePath);
        return texture is null ? null : Sprite.FromTexture(texture);
    }

    /// <summary>Every PNG picture in a folder of pictures/ ("balls/"), ordered by file name, each named after its file.</summary>
    public List<Sprite> LoadAllSprites(string folder)
    {
        var sprites = new List<Sprite>();
        if (Resolve(Path.Combine("pictures", folder)) is not { } dir || !Directory.Exists(dir))
        {
            _log.Warning($"No picture folder '{folder}' in the assets.");
            return sprites;
        }

        var files = Directory.GetFiles(dir, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (LoadTexture(Path.GetRelativePath(Path.Combine(Root, "pictures"), file)) is { } t)
            {
                sprites.Add(Sprite.FromTexture(t));
            }
        }

        return sprites;
    }

    private Texture? LoadTexture(string picturePath)
    {
        // A released picture (its scene went) is read again on the next request.
        if (_textures.TryGetValue(picturePath, out var cached) && cached.IsAlive)
        {
            return cached;
        }

        var full = Resolve(Path.Combine("pictures", picturePath));
        var size = full is not null && File.Exists(full) ? SafeReadSize(full) : null;
        if (full is null || size is null)
        {
            _log.Warning($"Picture '{LogText.Outside(picturePath)}' is missing or not a PNG.");
            return null;
        }

        var texture = new Texture(Path.GetFileNameWithoutExtension(full), size.Value.Width, size.Value.Height, full);
        _textures[picturePath] = texture;
        return texture;
    }

    private static (int Width, int Height)? SafeReadSize(string path)
    {
        try
        {
            return PngInfo.ReadSize(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public Font? LoadFont(string name, string fontPath)
    {
        if (Resolve(Path.Combine("fonts", fontPath)) is { } p && File.Exists(p))
        {
            var font = new Font(name, p);
            _fonts.Add(font);
            return font;
        }

        _log.Warning($"Font '{fontPath}' is missing from the assets.");
        return null;
    }

    /// <summary>Releases the backend copies of every picture and font this library made and forgets them, for a
    /// host that is done with the library while its renderer lives on (a benchmark that starts the game again
    /// in one window); what is loaded after this is made anew.</summary>
    public void ReleaseAll()
    {
        foreach (var texture in _textures.Values)
        {
            texture.Release();
        }

        foreach (var font in _fonts)
        {
            font.Release();
        }

        _textures.Clear();
        _fonts.Clear();
    }

    public AudioClip? LoadClip(string soundPath)
    {
        // One clip per file: every scene's list shares it, so the device decodes it once and a music loop
        // asked for again by the next scene is known as the one already playing.
        if (_clips.TryGetValue(soundPath, out var known))
        {
            return known;
        }

        if (Resolve(Path.Combine("sounds", soundPath)) is { } p && File.Exists(p))
        {
            var clip = new AudioClip(Path.GetFileNameWithoutExtension(p), p);
            _clips[soundPath] = clip;
            return clip;
        }

        _log.Warning($"Sound '{soundPath}' is missing from the assets.");
        return null;
    }
}
