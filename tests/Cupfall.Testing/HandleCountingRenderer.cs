using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// Draws nothing, but takes a backend handle for every picture, font, mesh and layer it is given, as a GPU
/// backend does, and counts the handles given back when their assets are released. After a world is torn down
/// every handle it took must have come back; one that did not is a GPU copy a window would keep for good.
/// </summary>
internal sealed class HandleCountingRenderer(NullRenderer inner) : IRenderer
{
    private readonly HashSet<Handle> _held = [];

    /// <summary>Handles taken so far.</summary>
    public int Taken { get; private set; }

    /// <summary>Handles not given back yet, each named by its asset's kind and name.</summary>
    public IReadOnlyList<string> Held => _held.Select(h => h.Name).Order(StringComparer.Ordinal).ToList();

    public int HeldCount => _held.Count;

    private sealed class Handle(HandleCountingRenderer owner, string name) : IDisposable
    {
        public string Name { get; } = name;

        public void Dispose() => owner._held.Remove(this);
    }

    private void Take(RenderAsset? asset)
    {
        if (asset is null || !asset.IsAlive || asset.BackendHandle is Handle)
        {
            return;
        }

        var name = asset switch { Texture t => t.Name, Font f => f.Name, Mesh m => m.Name, RenderLayer l => l.Name, _ => "" };
        var handle = new Handle(this, $"{asset.GetType().Name} '{name}'");
        asset.BackendHandle = handle;
        _held.Add(handle);
        Taken++;
    }

    public Vector2 ScreenSize => inner.ScreenSize;

    public void BeginFrame(Color clearColor) => inner.BeginFrame(clearColor);

    public void EndFrame() => inner.EndFrame();

    public void Preload(RenderAsset asset) => Take(asset);

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawRectOutline(RectF rect, Color color, float thickness, float cornerRadius = 0) { }
    public void DrawGradient(RectF rect, Color top, Color bottom) { }

    public void DrawSprite(Sprite sprite, RectF destination, Color tint) => Take(sprite.Texture);

    public void DrawSpriteRotated(Sprite sprite, RectF destination, Color tint, float degrees) => Take(sprite.Texture);

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color) => Take(font);

    public Vector2 MeasureText(Font font, string text, float size, float spacing)
    {
        Take(font);
        return inner.MeasureText(font, text, size, spacing);
    }

    public void DrawSky(Material material) => Take(material.Texture);

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world)
    {
        Take(mesh);
        Take(material.Texture);
    }

    // The layer's handle is taken as a window's renderer takes it; declining the layer has its items drawn straight.
    public bool BeginLayer(RenderLayer layer)
    {
        Take(layer);
        return false;
    }

    public void PushClip(RectF rect) { }
    public void PopClip() { }
    public void RequestScreenshot(string path) { }
}
