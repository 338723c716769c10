namespace Cupfall.Engine.Raylib.Tests;

public sealed class RenderChoiceTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_their_name(string? name, bool software) =>
        Assert.Equal(software, GlRendererInfo.IsSoftware(name));

    /// <summary>Feeds frames whose cost the test decides from the scale each frame is drawn at.</summary>
    private static SceneScaleChooser Run(SceneScaleChooser chooser, Func<float, double> cost, int frames = 400)
    {
        for (var i = 0; i < frames; i++)
        {
            var scale = chooser.Current;
            chooser.Record(scale, cost(scale));
        }

        return chooser;
    }

    [Fact]
    public void A_gpu_within_the_budget_stays_at_full_size_without_trying_smaller()
    {
        var tried = new HashSet<float>();
        var chooser = Run(new SceneScaleChooser(null, software: false), s => { tried.Add(s); return 6.0; });

        Assert.Equal(1f, chooser.Chosen);
        Assert.Equal([1f], tried);
        Assert.True(chooser.MultisamplingFits(multisampled: false));
        // With multisampling the whole budget counts; past it, it no longer fits.
        Assert.True(Run(new SceneScaleChooser(null, false), _ => 12.0).MultisamplingFits(multisampled: true));
        Assert.False(Run(new SceneScaleChooser(null, false), _ => 12.0).MultisamplingFits(multisampled: false));
    }

    [Theory]
    // Pixels are the cost: the frame shrinks with the area, so the smallest scale wins.
    [InlineData(true, 4.0, 20.0, 0.5f)]
    // Pixels cost little: the smaller scales save under a tenth, so full size stays.
    [InlineData(true, 14.0, 1.0, 1f)]
    // A GPU over the budget tries the smaller scales too.
    [InlineData(false, 8.0, 24.0, 0.5f)]
    public void Smaller_scales_are_chosen_only_where_they_pay(bool software, double fixedMs, double pixelMs, float expected)
    {
        var chooser = Run(new SceneScaleChooser(null, software), s => fixedMs + pixelMs * s * s);

        Assert.Equal(expected, chooser.Chosen);
        Assert.Equal(expected, chooser.Current);
        if (software)
        {
            Assert.False(chooser.MultisamplingFits(false));
        }
    }

    [Fact]
    public void Nothing_is_decided_before_the_first_frames_and_a_scale_asked_for_is_kept()
    {
        var chooser = new SceneScaleChooser(null, software: false);
        Assert.Null(chooser.Chosen);
        Assert.Null(chooser.MultisamplingFits(false));
        Assert.Equal(1f, chooser.Current);
        // A software renderer is known to be slow for multisampling before any frame.
        Assert.False(new SceneScaleChooser(null, software: true).MultisamplingFits(false));

        var fixedScale = Run(new SceneScaleChooser(0.6f, software: true), s => 100 * s);
        Assert.Equal(0.6f, fixedScale.Chosen);
        Assert.Equal(60.0, fixedScale.RecentMedianMs!.Value, 3);
    }
}
