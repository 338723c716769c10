using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.UI;

/// <summary>Draws runs of the last layout's list bottom first, each graphic inside the clip its masks leave open.</summary>
internal static class UiDrawing
{
    public static void Draw(UiSystem ui, IRenderer renderer) => DrawRange(ui, renderer, 0, ui.Layout.Items.Count);

    /// <summary>Draws <paramref name="count"/> items from <paramref name="start"/>, leaving no clip open.</summary>
    public static void DrawRange(UiSystem ui, IRenderer renderer, int start, int count)
    {
        var items = ui.Layout.Items;
        RectF? current = null;
        for (var i = start; i < start + count; i++)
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
