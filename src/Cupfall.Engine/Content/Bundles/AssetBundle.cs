using System.IO.Compression;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content.Bundles;

/// <summary>
/// An opened bundle file: a zip archive of scene files, pictures and materials. Opening checks every entry's
/// path and size; reading an entry never unpacks more than its checked size. <see cref="Unload"/> releases the
/// file, optionally with everything made from it.
/// </summary>
public sealed class AssetBundle : ISceneAssets, ISceneProvider
{
    public const string SceneExtension = ".scene";

    private readonly BundleLimits _limits;
    private readonly SceneRegistry _context;
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), object> _assets = [];
    private readonly Dictionary<string, SceneDefinition> _preparedScenes = new(StringComparer.Ordinal);
    private readonly List<GameObject> _loadedObjects = [];
    private ZipArchive? _archive;
    private long _picturePixels;
    private SceneManager? _offeredTo;

    private AssetBundle(string name, ZipArchive archive, BundleLimits limits, SceneRegistry context)
    {
        Name = name;
        _archive = archive;
        _limits = limits;
        _context = context;
    }

    public string Name { get; }

    /// <summary>True until the file is released.</summary>
    public bool IsFileOpen => _archive is not null;

    /// <summary>False once unloaded together with what was made from it.</summary>
    public bool IsLoaded { get; private set; } = true;

    public IReadOnlyList<GameObject> LoadedObjects => _loadedObjects;

    /// <summary>Pictures, materials and other assets made from this bundle so far.</summary>
    public IEnumerable<object> LoadedAssets => _assets.Values;

    /// <summary>Opens and checks a bundle file. Throws <see cref="BundleException"/> (refused) or <see cref="IOException"/> (unreadable).</summary>
    public static AssetBundle LoadFromFile(string path, SceneRegistry context, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        var name = Path.GetFileName(path);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"No bundle file {path}.", path);
        }

        if (info.Length > limits.MaxArchiveBytes)
        {
            throw new BundleException($"bundle {name}: the file is {info.Length} bytes, more than {limits.MaxArchiveBytes}");
        }

        var bytes = File.ReadAllBytes(path);
        return LoadFromMemory(name, bytes, context, limits);
    }

    public static AssetBundle LoadFromMemory(string name, byte[] bytes, SceneRegistry context, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw new BundleException($"bundle {name}: not a zip archive ({e.Message})");
        }

        var bundle = new AssetBundle(name, archive, limits, context);
        try
        {
            bundle.CheckEntries();
        }
        catch (Exception e)
        {
            archive.Dispose();
            if (IsDamage(e))
            {
                throw new BundleException($"bundle {name}: its zip directory is damaged ({e.Message})");
            }

            throw;
        }

        return bundle;
    }

    private void CheckEntries()
    {
        var entries = _archive!.Entries;
        if (entries.Count > _limits.MaxEntries)
        {
            throw Refuse($"{entries.Count} entries, more than {_limits.MaxEntries}");
        }

        long total = 0;
        foreach (var entry in entries)
        {
            var path = entry.FullName;
            if (!IsSafeEntryPath(path))
            {
                throw Refuse($"the entry '{path}' would escape the archive");
            }

            if (path.EndsWith('/'))
            {
                continue;
            }

            if (entry.Length < 0 || entry.CompressedLength < 0)
            {
                throw Refuse($"the entry '{path}' states a negative size");
            }

            if (entry.Length > _limits.MaxEntryBytes)
            {
                throw Refuse($"the entry '{path}' unpacks to {entry.Length} bytes, more than {_limits.MaxEntryBytes}");
            }

            if (entry.Length > 1024 && entry.Length > entry.CompressedLength * _limits.MaxCompressionRatio)
            {
                throw Refuse($"the entry '{path}' unpacks {entry.Length / Math.Max(1, entry.CompressedLength)} times its packed size (a compression bomb)");
            }

            total += entry.Length;
            if (total > _limits.MaxTotalBytes)
            {
                throw Refuse($"its entries unpack to more than {_limits.MaxTotalBytes} bytes");
            }

            if (entry.IsEncrypted)
            {
                throw Refuse($"the entry '{path}' is encrypted");
            }

            if (!_entries.TryAdd(path, entry))
            {
                throw Refuse($"the entry '{path}' is there twice");
            }
        }

        // Every entry unpacks whole and matches its checksum before anything is read from the bundle, so a
        // damaged file is refused the same way whichever of its entries a scene happens to use.
        foreach (var path in _entries.Keys.Where(p => !p.EndsWith('/')).ToList())
        {
            ReadEntry(path);
        }
    }

    /// <summary>A relative path of plain names separated by '/': no root, drive, back-slash, "." or "..".</summary>
    internal static bool IsSafeEntryPath(string path)
    {
        if (path.Length == 0 || path.Length > 260 || path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
        {
            return false;
        }

        var parts = path.TrimEnd('/').Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Any(char.IsControl))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The paths of the scene files in the bundle, in archive order.</summary>
    public IReadOnlyList<string> GetAllScenePaths()
    {
        RequireOpen();
        return _entries.Keys.Where(p => p.EndsWith(SceneExtension, StringComparison.Ordinal)).ToList();
    }

    public IEnumerable<string> EntryPaths => _entries.Keys;

    /// <summary>The bytes of an entry, never more than its checked size.</summary>
    public byte[] ReadEntry(string path)
    {
        RequireOpen();
        if (!_entries.TryGetValue(path, out var entry))
        {
            throw Refuse($"there is no entry '{path}'");
        }

        var buffer = new byte[entry.Length];
        try
        {
            using var stream = entry.Open();
            var read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
            if (read != buffer.Length || stream.ReadByte() != -1)
            {
                throw Refuse($"the entry '{path}' does not unpack to its stated size");
            }
        }
        catch (Exception e) when (IsDamage(e))
        {
            throw Refuse($"the entry '{path}' cannot be unpacked ({e.Message})");
        }

        if (ZipCrc32.Of(buffer) != entry.Crc32)
        {
            throw Refuse($"the entry '{path}' does not match its checksum");
        }

        return buffer;
    }

    /// <summary>What reading damaged or hostile archive bytes throws, as opposed to faults of the game itself.</summary>
    internal static bool IsDamage(Exception e) =>
        e is InvalidDataException or IOException or NotSupportedException or OverflowException or ArgumentException or FormatException;

    /// <summary>Reads and checks a scene file of the bundle; nothing is built yet.</summary>
    public SceneDocument ReadScene(string scenePath)
    {
        var bytes = ReadEntry(scenePath);
        var reader = new SceneFileReader(_context.Kinds, _context.Templates, this, _context.SceneLimits);
        try
        {
            var document = reader.Read(SceneName(scenePath), bytes);
            CheckCost(scenePath, document);
            return document;
        }
        catch (SceneFileException e)
        {
            throw Refuse($"{scenePath}: {e.Message}");
        }
        catch (Exception e) when (e is not BundleException && IsDamage(e))
        {
            throw Refuse($"{scenePath}: cannot be read ({e.Message})");
        }
    }

    /// <summary>Refuses a scene whose size is within the file's bounds but whose building or frames would cost too much.</summary>
    private void CheckCost(string scenePath, SceneDocument document)
    {
        var (colliders, bodies, renderers, templates) = (0, 0, 0, 0);
        var pending = new Stack<SceneObjectSpec>(document.Roots);
        while (pending.TryPop(out var node))
        {
            templates += node.Template is null ? 0 : 1;
            foreach (var component in node.Components)
            {
                colliders += typeof(Collider).IsAssignableFrom(component.Kind.Type) ? 1 : 0;
                bodies += typeof(Rigidbody).IsAssignableFrom(component.Kind.Type) ? 1 : 0;
                renderers += typeof(Renderer).IsAssignableFrom(component.Kind.Type) ? 1 : 0;
            }

            foreach (var child in node.Children)
            {
                pending.Push(child);
            }
        }

        Over(document.ObjectCount, _limits.MaxObjects, "objects");
        Over(colliders, _limits.MaxColliders, "colliders");
        Over(bodies, _limits.MaxBodies, "bodies");
        Over(renderers, _limits.MaxRenderers, "renderers");
        Over(templates, _limits.MaxTemplates, "templates");

        void Over(int count, int cap, string what)
        {
            if (count > cap)
            {
                throw Refuse($"{scenePath}: {count} {what}, more than {cap}");
            }
        }
    }

    /// <summary>Reads and checks a scene, then offers it to the scene manager under its file name.</summary>
    public SceneDefinition PrepareScene(string scenePath)
    {
        var document = ReadScene(scenePath);
        var definition = new SceneDefinition(document.Name, -1, scene =>
        {
            var roots = SceneDocumentBuilder.Build(GameLoop.Current, document);
            _loadedObjects.AddRange(roots);

        });
        _preparedScenes[document.Name] = definition;
        return definition;
    }

    /// <summary>Lets <paramref name="scenes"/> find the prepared scenes by name until the bundle is unloaded with its objects.</summary>
    public void OfferScenesTo(SceneManager scenes)
    {
        if (_offeredTo != scenes)
        {
            _offeredTo?.RemoveProvider(this);
            scenes.AddProvider(this);
            _offeredTo = scenes;
        }
    }

    public SceneDefinition? FindScene(string name) => IsLoaded ? _preparedScenes.GetValueOrDefault(name) : null;

    /// <summary>A scene's name: its file name without folder or extension.</summary>
    public static string SceneName(string scenePath)
    {
        var file = scenePath[(scenePath.LastIndexOf('/') + 1)..];
        return file.EndsWith(SceneExtension, StringComparison.Ordinal) ? file[..^SceneExtension.Length] : file;
    }

    public object? Find(Type type, string name)
    {
        if (_assets.TryGetValue((type, name), out var cached))
        {
            return cached;
        }

        if (!IsFileOpen || !_entries.ContainsKey(name))
        {
            return null;
        }

        object? asset;
        try
        {
            asset = type == typeof(Texture) ? LoadTexture(name)
                : _context.AssetLoaders.TryGetValue(type, out var loader) ? loader(this, name)
                : null;
        }
        catch (Exception e) when (e is not BundleException && IsDamage(e))
        {
            throw Refuse($"the asset '{name}' cannot be read ({e.Message})");
        }

        if (asset is not null)
        {
            _assets[(type, name)] = asset;
        }

        return asset;
    }

    private Texture LoadTexture(string path)
    {
        var bytes = ReadEntry(path);
        var size = PngInfo.ReadSize(bytes) ?? throw Refuse($"the picture '{path}' is not a PNG");
        if (!PngInfo.ChunksIntact(bytes))
        {
            throw Refuse($"the picture '{path}' is damaged");
        }

        if (size.Width > _limits.MaxTextureSide || size.Height > _limits.MaxTextureSide)
        {
            throw Refuse($"the picture '{path}' is {size.Width}×{size.Height}, more than {_limits.MaxTextureSide} a side");
        }

        _picturePixels += (long)size.Width * size.Height;
        if (_picturePixels > _limits.MaxPicturePixels)
        {
            throw Refuse($"its pictures decode to more than {_limits.MaxPicturePixels} pixels (at '{path}')");
        }

        return new Texture(Path.GetFileNameWithoutExtension(path), size.Width, size.Height, encodedPng: bytes);
    }

    /// <summary>
    /// Releases the file. With <paramref name="unloadAllLoadedObjects"/> the objects of its scenes and the assets
    /// made from it are destroyed too, and its scenes can no longer be loaded; without, they stay in use, and a
    /// prepared scene can still be loaded again (a course restarted) from what was read.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _archive?.Dispose();
        _archive = null;
        _entries.Clear();
        if (!unloadAllLoadedObjects)
        {
            return;
        }

        IsLoaded = false;
        _offeredTo?.RemoveProvider(this);
        _offeredTo = null;
        _preparedScenes.Clear();
        foreach (var obj in _loadedObjects)
        {
            if (obj.IsAlive)
            {
                obj.Loop.DestroyImmediate(obj);
            }
        }

        _loadedObjects.Clear();
        foreach (var asset in _assets.Values)
        {
            switch (asset)
            {
                case RenderAsset render:
                    // Pictures, fonts and meshes alike.
                    render.Release();
                    break;
                case EngineObject engineObject:
                    engineObject.MarkDestroyed();
                    break;
            }
        }

        _assets.Clear();
    }

    private void RequireOpen()
    {
        if (_archive is null)
        {
            throw new InvalidOperationException($"Bundle {Name} has been released.");
        }
    }

    private BundleException Refuse(string what) => new($"bundle {Name}: {what}");

    public override string ToString() => Name;
}
