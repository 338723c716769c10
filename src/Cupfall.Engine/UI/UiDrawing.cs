using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>Draws the last layout's list bottom first, each graphic inside the clip its masks leave open.</summary>
internal static class UiDrawing
{
    public static void Draw(UiSystem ui, IRenderer renderer)
    {
        var items = ui.Layout.Items;
        RectF? current = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Graphic.IsAlive)
            {
                continue;
            }

            if (item.Clip != current)
            {
                if (current is not null)
                {
                    renderer.PopClip();
                }

                current = item.Clip;
                if (current is { } clip)
                {
                    renderer.PushClip(clip);
                }
            }

            item.Graphic.Draw(renderer, item, ui);
        }

        if (current is not null)
        {
            renderer.PopClip();
        }
    }
}
