using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Engine.UI.Layout;

namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// The screen the UI benchmark measures, shared with the test that checks it: a grid of buttons with
/// captions in a layout group, a masked scroll area of rows, and tweens that keep moving panels, fading
/// groups and tinting images for as long as the run lasts.
/// </summary>
internal static class UiScreenScene
{
    public sealed record Screen(int Controls, Tween[] Tweens, Button FirstButton);

    /// <summary>Builds a screen of at least <paramref name="controls"/> UI elements with <paramref name="tweens"/> running tweens.</summary>
    public static Screen Build(GameLoop loop, int controls, int tweens)
    {
        loop.Ui.DefaultFont ??= new Font("bench", "bench.ttf");
        var made = 0;
        Button? first = null;
        var animated = new List<Component>();
        using (loop.BeginConstruction())
        {
            var canvas = Ui.CreateCanvas("Screen");
            var grid = Ui.CreateRect("Grid", canvas).Place(Vector2.Zero, new Vector2(20, 20), new Vector2(760, 680));
            var column = grid.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 4;
            var panel = 0;
            // Buttons (lip + caption = 2 elements each) in panels of ten, until two thirds of the budget.
            while (made < controls * 2 / 3)
            {
                var row = Ui.CreateImage("Panel " + panel++, grid, Color.White);
                row.AddComponent<LayoutElement>().PreferredHeight = 40;
                row.AddComponent<CanvasGroup>();
                var across = row.AddComponent<HorizontalLayoutGroup>();
                across.Spacing = 2;
                made++;
                animated.Add(row);
                for (var i = 0; i < 10 && made < controls * 2 / 3; i++)
                {
                    var b = Ui.CreateButton("Button " + made, row, "B" + made, Color.White, () => { }, 14);
                    b.AddComponent<LayoutElement>().FlexibleWidth = 1;
                    first ??= b;
                    made += 2;
                }
            }

            var area = ScrollArea.Create("List", canvas, 0);
            Ui.RectOf(area).Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(400, 600));
            var content = area.Content!;
            content.AddComponent<VerticalLayoutGroup>().Spacing = 2;
            content.AddComponent<ContentSizeFitter>();
            made += 2;
            while (made < controls)
            {
                var line = Ui.CreateImage("Row " + made, content, Color.White);
                line.AddComponent<LayoutElement>().PreferredHeight = 30;
                Ui.CreateLabel("Text", line, "Row " + made, 16);
                made += 2;
                animated.Add(line);
            }
        }

        var running = new Tween[tweens];
        for (var i = 0; i < tweens; i++)
        {
            var target = animated[i % animated.Count];
            running[i] = (i % 3) switch
            {
                0 => ((Graphic)target).TweenColor(new Color(0.5f, 0.8f, 1f), 1e6f).SetEase(Ease.InOutSine),
                1 => Ui.RectOf(target).Transform.TweenScale(new Vector3(0.9f, 0.9f, 1), 1e6f).SetEase(Ease.OutBack),
                _ => target.GetComponent<CanvasGroup>() is { } g ? g.TweenAlpha(0.5f, 1e6f) : ((Graphic)target).TweenAlpha(0.5f, 1e6f),
            };
        }

        return new Screen(made, running, first!);
    }
}
