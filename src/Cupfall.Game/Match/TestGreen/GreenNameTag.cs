using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>A name tag that floats over <see cref="ball"/>, on a canvas placed in the world under this object,
/// made when it wakes; it becomes the ball's name label.</summary>
public sealed class GreenNameTag : Component
{
    public Ball? ball;
    private const float FontSize = 32;

    public string text = "You";

    protected override void Awake()
    {
        var canvas = Ui.CreateCanvas("Name tag canvas", parent: Transform);
        canvas.IsWorldSpace = true;
        canvas.WorldCanvasSize = new Vector2(200, 52);
        canvas.WorldUnitsPerCanvasUnit = 0.0038f;
        canvas.MinimumPixelsPerCanvasUnit = Theme.Sizes.MinimumPixels / FontSize;
        canvas.Transform.LocalPosition = new Vector3(0, 0.78f, 0);
        var plate = Ui.CreateImage("Name plate", canvas, new Color(0.05f, 0.1f, 0.2f, 0.55f)).Fill();
        plate.CornerRadius = 26;
        plate.RaycastTarget = false;
        var label = Ui.CreateLabel("Name", plate, text, FontSize, Color.White).Fill();
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        if (ball is not null)
        {
            ball.PlayerNameTxt = label;
        }
    }
}
