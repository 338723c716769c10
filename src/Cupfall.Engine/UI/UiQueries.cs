using System.Numerics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>What the last layout shows, as the pointer and the script see it: hits, visible texts, live buttons.</summary>
internal sealed class UiQueries(UiSystem ui)
{
    /// <summary>The topmost raycast target under a screen point, inside its masks, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        var items = ui.Layout.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var g = items[i].Graphic;
            if (!g.IsAlive || !g.RaycastTarget)
            {
                continue;
            }

            var rt = g.RectTransform;
            if (rt.EffectiveBlocksRaycasts && Contains(rt, screenPoint))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>Inside the element as drawn (turned elements by their own outline) and inside its masks.</summary>
    public static bool Contains(RectTransform rt, Vector2 screenPoint)
    {
        if (rt.Clip is { } clip && !clip.Contains(screenPoint))
        {
            return false;
        }

        if (!rt.ScreenRect.Contains(screenPoint))
        {
            return false;
        }

        var f = rt.FrameToScreen;
        if (f.M12 == 0 && f.M21 == 0)
        {
            return true;
        }

        return Matrix3x2.Invert(f, out var inverse) && rt.LocalRect.Contains(Vector2.Transform(screenPoint, inverse));
    }

    public IEnumerable<Label> VisibleLabels()
    {
        foreach (var item in ui.Layout.Items)
        {
            if (item.Graphic is Label { IsAlive: true } label && label.Text.Length > 0 && IsSeen(label.RectTransform))
            {
                yield return label;
            }
        }
    }

    public IEnumerable<Button> InteractableButtons()
    {
        var seen = new HashSet<Button>();
        foreach (var item in ui.Layout.Items)
        {
            if (item.Graphic.GameObject.GetComponentInParent<Button>() is { } b && Interactable(b) && seen.Add(b))
            {
                yield return b;
            }
        }
    }

    /// <summary>Whether <see cref="InteractableButtons"/> would list this button, without listing them all.</summary>
    public bool IsInteractable(Button button)
    {
        if (!Interactable(button))
        {
            return false;
        }

        foreach (var item in ui.Layout.Items)
        {
            if (item.Graphic.GameObject.GetComponentInParent<Button>() == button)
            {
                return true;
            }
        }

        return false;
    }

    private bool Interactable(Button b) =>
        b.IsInteractable && b.GameObject.GetComponent<RectTransform>() is { IsVisible: true } rt && rt.EffectiveBlocksRaycasts && IsSeen(rt);

    /// <summary>On screen and not wholly hidden by a mask.</summary>
    private bool IsSeen(RectTransform rt)
    {
        var s = ui.ScreenSize;
        var r = rt.ScreenRect;
        if (rt.Clip is { } clip)
        {
            // A row that only peeks out of its list is not counted as shown: its centre must be inside.
            if (!clip.Contains(r.Center))
            {
                return false;
            }
        }

        return r.Right > 0 && r.Bottom > 0 && r.X < s.X && r.Y < s.Y;
    }
}
