/*
 * Checks how scale, group alpha, group flags, text and active state decide what the UI draws and
 * what the pointer reaches. Each test builds the same small panel in a fresh TestWorld, changes
 * it, steps the loop and then reads rectangles, flags and queries. A step lies between change and
 * check throughout, so the assertions describe the state after a frame. The expected numbers rest
 * on a screen whose middle is at (640, 360).
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class UiVisibilityTests
{
    /// <summary>
    /// Has to stay inside the panel's button, because the tests click and hit-test at this point.
    /// </summary>
    private static readonly Vector2 s_screenCentre = new(640, 360);

    /// <summary>A 200×100 panel in the middle of the screen with a button filling it and a caption on the button.</summary>
    private sealed class Panel
    {
        public Panel(TestWorld world)
        {
            Canvas = Ui.CreateCanvas("Canvas");
            Root = Ui.CreateRect("Panel", Canvas).Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
            Button = Ui.CreateButton("Ok", Root, "OK", Color.White);
            // CreateButton makes the caption itself as a child of the button, so it is looked up
            // there rather than created.
            Caption = Button.GameObject.GetComponentInChildren<Label>()!;
            world.Loop.Ui.DefaultFont = new Font("test", "test.ttf");
        }

        public Canvas Canvas { get; }
        public RectTransform Root { get; }
        public Button Button { get; }
        public Label Caption { get; }
        public RectTransform ButtonRect => Ui.RectOf(Button);
    }

    /// <summary>
    /// With scale 0.5 and pivot (1, 1) the pivot sits at the panel's far corner (740, 410). The
    /// size halves to 100×50 towards that point, which puts the near corner at (640, 360). With
    /// scale 2 and pivot (0, 0) the corner (540, 310) stays put and the panel grows to 400×200.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 590, 335, 100, 50)]
    [InlineData(2f, 0f, 0f, 540, 310, 400, 200)]
    [InlineData(0.5f, 1f, 1f, 640, 360, 100, 50)]
    public void Local_scale_scales_an_element_and_its_children_about_its_pivot(float scale, float pivotX, float pivotY, float x, float y, float w, float h)
    {
        using var world = new TestWorld();
        var panel = new Panel(world);
        panel.Root.Pivot = new(pivotX, pivotY);
        // Moving the pivot alone would shift the panel. This offset cancels that: pivot 0 gives
        // (-100, -50) and pivot 1 gives (100, 50), so the unscaled rectangle is the same in each
        // case.
        panel.Root.AnchoredPosition = new(200 * (pivotX - 0.5f), 100 * (pivotY - 0.5f));
        var corner = Ui.CreateRect("Corner", panel.Root).Place(Vector2.Zero, Vector2.Zero, new(20, 10));
        panel.Root.Transform.LocalScale = new(scale, scale, 1);

        world.Step();

        Assert.Equal(new RectF(x, y, w, h), panel.Root.ScreenRect);
        Assert.Equal(panel.Root.ScreenRect, panel.ButtonRect.ScreenRect);
        // The corner piece starts where the panel starts, so its position follows the scaled
        // parent while its own 20×10 size is multiplied too.
        Assert.Equal(new RectF(x, y, 20 * scale, 10 * scale), corner.ScreenRect);
        // LocalRect leaves the scale out, so one expected value serves all the cases.
        Assert.Equal(new RectF(540, 310, 200, 100), panel.Root.LocalRect);
    }

    [Fact]
    public void Scale_zero_hides_an_element_and_its_children_from_sight_and_from_the_pointer()
    {
        using var world = new TestWorld();
        var panel = new Panel(world);
        world.Step();
        // Visible and hit before the change, so the later failures to see or hit it come from the
        // scale alone.
        Assert.True(panel.ButtonRect.IsVisible);
        Assert.Same(panel.Button, world.Loop.Ui.HitTest(s_screenCentre)?.GetComponent<Button>());

        panel.Root.Transform.LocalScale = new(0, 0, 1);
        world.Step();

        Assert.False(panel.Root.IsVisible);
        Assert.False(panel.ButtonRect.IsVisible);
        Assert.Null(world.Loop.Ui.HitTest(s_screenCentre));
        Assert.Empty(world.Loop.Ui.VisibleLabels());
        Assert.Empty(world.Loop.Ui.InteractableButtons());
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Group_alpha_multiplies_down_the_tree(float outer, float inner, float expected)
    {
        using var world = new TestWorld();
        var panel = new Panel(world);
        panel.Root.AddComponent<CanvasGroup>().Alpha = outer;
        panel.Button.AddComponent<CanvasGroup>().Alpha = inner;

        world.Step();

        // The outer element has only its own group above it, so the inner alpha must not leak
        // upwards.
        Assert.Equal(outer, panel.Root.EffectiveAlpha, 1e-6);
        Assert.Equal(expected, panel.ButtonRect.EffectiveAlpha, 1e-6);
        // The caption has no group of its own and takes the product from its ancestors: 0.5 × 0.5
        // = 0.25.
        Assert.Equal(expected, Ui.RectOf(panel.Caption).EffectiveAlpha, 1e-6);
        Assert.Equal(expected > 0, panel.ButtonRect.IsVisible);
        Assert.Equal(expected > 0, world.Loop.Ui.VisibleLabels().Contains(panel.Caption));
    }

    /// <summary>
    /// The two flags differ in what they stop. Without Interactable the panel still catches the
    /// pointer but the click does nothing; without BlocksRaycasts the pointer passes through, so
    /// the click never arrives.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    public void Group_interactable_and_blocks_raycasts_apply_to_the_whole_subtree(bool interactable, bool blocks, bool clickable, bool hit)
    {
        using var world = new TestWorld();
        var panel = new Panel(world);
        var group = panel.Root.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        var clicks = 0;
        panel.Button.AddListener(() => clicks++);
        world.Step();

        world.Click(s_screenCentre);

        Assert.Equal(clickable ? 1 : 0, clicks);
        Assert.Equal(interactable, panel.Button.IsInteractable);
        Assert.Equal(hit, world.Loop.Ui.HitTest(s_screenCentre) is not null);
        Assert.Equal(hit, world.Loop.Ui.IsPointerOverUi);
        // Being listed takes both flags: in the third case the button's own IsInteractable is
        // true, yet it is not listed because the pointer cannot reach it.
        Assert.Equal(clickable, world.Loop.Ui.InteractableButtons().Contains(panel.Button));
    }

    [Fact]
    public void The_queries_list_what_is_drawn_on_screen_now()
    {
        using var world = new TestWorld();
        var panel = new Panel(world);
        // Each extra element tests one rule: a label with no text, a label wholly off the screen,
        // and a disabled button whose caption is still drawn.
        Ui.CreateLabel("Empty", panel.Canvas, "");
        Ui.CreateLabel("Far", panel.Canvas, "far away").At(Vector2.Zero, new(-500, -500), new(100, 40));
        var disabled = Ui.CreateButton("Later", panel.Canvas, "Later", Color.White).At(Vector2.Zero, Vector2.Zero, new(100, 40));
        disabled.Interactable = false;
        world.Step();

        Assert.Equal(["OK", "Later"], world.Loop.Ui.VisibleLabels().Select(l => l.Text));
        Assert.Equal([panel.Button], world.Loop.Ui.InteractableButtons());

        // Deactivating the panel takes its caption and button out of both lists, while "Later"
        // stays because it hangs from the canvas.
        panel.Root.GameObject.SetActive(false);
        world.Step();

        Assert.Equal(["Later"], world.Loop.Ui.VisibleLabels().Select(l => l.Text));
        Assert.Empty(world.Loop.Ui.InteractableButtons());
    }
}
