using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>Short-hands that build UI elements in code: every element gets its rectangle first.</summary>
public static class Ui
{
    /// <summary>A screen-space canvas covering the window.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var obj = new GameObject(name, parent) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, filling it unless placed otherwise.</summary>
    public static RectTransform CreateRect(string name, Component parent)
    {
        var obj = new GameObject(name, parent.Transform) { Layer = Layers.UI };
        return obj.AddComponent<RectTransform>().Stretch();
    }

    public static Image CreateImage(string name, Component parent, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent);
        var image = rt.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(string name, Component parent, string text, float fontSize = 28, Color? color = null, Font? font = null)
    {
        var rt = CreateRect(name, parent);
        var label = rt.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Font = font;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption's text is what scripts click by.</summary>
    public static Button CreateButton(string name, Component parent, string caption, Color color, Action? onClick = null, float fontSize = 30, Font? font = null)
    {
        var image = CreateImage(name, parent, color);
        image.CornerRadius = 18;
        var button = image.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        if (caption.Length > 0)
        {
            CreateLabel("Caption", image, caption, fontSize, Color.White, font);
        }

        return button;
    }

    public static RectTransform RectOf(Component c) =>
        c.GameObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{c.Name}' is not a UI element.");

    /// <summary>Places an element: anchor and pivot at <paramref name="anchor"/>, offset and size in canvas units.</summary>
    public static T At<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        RectOf(c).Place(anchor, position, size);
        return c;
    }

    public static T Fill<T>(this T c, float left = 0, float top = 0, float right = 0, float bottom = 0) where T : Component
    {
        RectOf(c).Stretch(left, top, right, bottom);
        return c;
    }
}
