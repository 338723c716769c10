/*
 * Lays out the cropper's canvas and fills in the fields that CropperUI works through. Build only
 * makes the objects: CropperUI.Open calls it, then supplies the image, sizes the picture, places
 * the selection and starts the transition. Every button, and Escape, goes through
 * CropperUI.OnCropperClick, so the ids here must match the commands in its switch.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>Builds the cropper: the view with the picture and its selection, the size buttons, use and cancel.</summary>
internal static class CropperTemplate
{
    public static CropperUI Build(GameLoop loop)
    {
        var canvas = Ui.CreateCanvas("Cropper", CropperUI.SortOrder);
        canvas.GameObject.Layer = Layers.UI;
        var rect = Ui.RectOf(canvas);
        var dim = Widgets.Dim(rect);
        var ui = canvas.AddComponent<CropperUI>();

        var panel = Widgets.Panel(rect, "CropPanel", new Vector2(1000, 660), Theme.PopupPanel, "CROP PICTURE");
        panel.Root.AnchoredPosition = new Vector2(0, 20);
        var face = panel.Face;

        // The view: a checkerboard-free dark stage, so transparent parts of a picture read as such.
        var view = Ui.CreateImage("View", face, Color.FromBytes(40, 48, 64)).At(new Vector2(0f, 0.5f), new Vector2(40, 20), new Vector2(CropperUI.ViewSize + 20, CropperUI.ViewSize + 20));
        view.CornerRadius = 16;
        view.RaycastTarget = false;
        // Clear until CropperUI.ShowPicture sets the sprite, turns the colour white and resizes it
        // to the scaled image. The view is 20 larger than the picture's longest side, which leaves
        // a margin of 10 all round.
        ui.Picture = Ui.CreateImage("Picture", view, Color.Clear).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CropperUI.ViewSize, CropperUI.ViewSize));
        ui.Picture.RaycastTarget = false;

        // The size of 100 only lasts until SetSelection runs. That method derives the selection's
        // position from the picture's, so both must keep the same parent and the same centre
        // anchor.
        var selection = Ui.CreateImage("Selection", view, Color.FromBytes(255, 255, 255, 40)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        selection.OutlineColor = Theme.Gold;
        selection.OutlineThickness = 4;
        // The drag component sits on the selection itself, so a drag has to begin on the square;
        // it passes the pointer's movement to CropperUI.DragBy.
        selection.AddComponent<CropSelectionDrag>().Cropper = ui;
        ui.Selection = Ui.RectOf(selection);

        var hint = Widgets.Text(face, "Hint", "Drag the square over the part you want. The picture is cut square.", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(1f, 0f), new Vector2(-40, 80), new Vector2(360, 130));
        hint.Wrap = true;
        var smaller = Widgets.Button(face, "crop-smaller", "Smaller", Theme.NeutralButton, new Vector2(170, 70), ui.OnCropperClick);
        // The pair spans 170 + 20 + 170 = 360, the width of the two buttons below.
        Ui.RectOf(smaller).Place(new Vector2(1f, 0f), new Vector2(-230, 240), new Vector2(170, 70));
        var larger = Widgets.Button(face, "crop-larger", "Larger", Theme.NeutralButton, new Vector2(170, 70), ui.OnCropperClick);
        Ui.RectOf(larger).Place(new Vector2(1f, 0f), new Vector2(-40, 240), new Vector2(170, 70));
        var ok = Widgets.Button(face, "crop-ok", "Use Picture", Theme.PrimaryButton, new Vector2(360, 84), ui.OnCropperClick, "ui/icon_check.png");
        Ui.RectOf(ok).Place(new Vector2(1f, 1f), new Vector2(-40, -130), new Vector2(360, 84));
        var cancel = Widgets.Button(face, "crop-cancel", "Cancel", Theme.DangerButton, new Vector2(360, 72), ui.OnCropperClick);
        Ui.RectOf(cancel).Place(new Vector2(1f, 1f), new Vector2(-40, -36), new Vector2(360, 72));

        // It fades in like every pop-up, and Escape cancels it before anything behind it.
        var transition = canvas.AddComponent<PopupTransition>();
        // Only the background is given here; CropperUI.Open starts the transition once the picture
        // and selection are in place.
        transition.Background = dim;
        transition.OnEscape = () => ui.OnCropperClick("crop-cancel");
        return ui;
    }
}
