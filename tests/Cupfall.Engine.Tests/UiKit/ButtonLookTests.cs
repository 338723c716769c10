/*
 * Follows one button through hover, press, release, disabling and enabling, and checks tints and
 * scale after each stepped frame. The button component sits on the outer image while its target
 * graphic is a child, so state colours and press scale land on different objects. Stages build on
 * each other: the pointer position carries over from one to the next.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.UiKit;

public sealed class ButtonLookTests
{
    [Fact]
    public void A_button_tints_a_face_on_its_child_by_state_sinks_while_held_and_washes_out_whole_when_disabled()
    {
        using var world = new TestWorld();
        var canvas = Ui.CreateCanvas("Canvas");
        var lip = Ui.CreateImage("play", canvas, Color.Black).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var face = Ui.CreateImage("Face", lip, Color.White).Fill(0, 0, 0, 8);
        var caption = Ui.CreateLabel("Caption", face, "Play");
        var button = lip.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.9f;
        // Spreads the disabled tint beyond the target graphic, to the outer image and the caption.
        button.DisableWholeButton = true;
        world.Step();

        // The middle of the 1280×720 screen, where the button is centred.
        world.Input.MovePointer(new Vector2(640, 360));
        world.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, face.StateTint);

        world.Input.PressPointer(new Vector2(640, 360));
        world.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, face.StateTint);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1), lip.Transform.LocalScale);
        world.Input.ReleasePointer(new Vector2(640, 360));
        world.Step();
        Assert.Equal(Vector3.One, lip.Transform.LocalScale);

        // The pointer still rests on the button, so the disabled tint has to win over the hover
        // tint.
        button.Interactable = false;
        world.Step();
        Assert.Equal(button.DisabledTint, face.StateTint);
        Assert.Equal(button.DisabledTint, lip.StateTint);
        Assert.Equal(button.DisabledTint, caption.StateTint);
        button.Interactable = true;
        // Moved off the button first; otherwise the face would show the hover tint instead of
        // white.
        world.Input.MovePointer(new Vector2(10, 10));
        world.Step();
        Assert.Equal(Color.White, caption.StateTint);
        Assert.Equal(Color.White, face.StateTint);
    }
}
