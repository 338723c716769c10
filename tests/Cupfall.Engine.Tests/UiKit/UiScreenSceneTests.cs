using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.UiKit;

/// <summary>The UI benchmark's screen does what the benchmark claims to measure.</summary>
public sealed class UiScreenSceneTests
{
    [Fact]
    public void The_benchmark_screen_draws_its_300_elements_with_20_tweens_still_running()
    {
        using var world = new TestWorld();
        var screen = UiScreenScene.Build(world.Loop, 300, 20);
        world.Step(120);

        Assert.InRange(screen.Controls, 300, 302);
        Assert.Equal(20, world.Loop.Tweens.ActiveCount);
        var first = Ui.RectOf(screen.FirstButton);
        Assert.True(first.IsVisible);
        Assert.True(first.ScreenRect.Width > 10);
        // Every button caption is drawn, and the list rows the mask leaves in sight.
        Assert.InRange(world.Loop.Ui.VisibleLabels().Count(), 110, 140);
        Assert.Empty(world.Errors);
    }
}
