/*
 * Lays out the picture chooser and fills in the fields that ImageChooserUI updates whenever a page
 * is shown. Build makes a fixed set of reusable rows with no content, and AddTabs runs later, when
 * the root folders are known. Buttons, tabs and rows report to ImageChooserUI.OnChooserClick with
 * a command string; tabs and rows carry their index after "root:" or "row:", which that method
 * parses back.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>Builds the picture chooser: folder tabs, a page of rows, paging and cancel.</summary>
internal static class ImageChooserTemplate
{
    public static ImageChooserUI Build(GameLoop loop)
    {
        var canvas = Ui.CreateCanvas("ImageChooser", ImageChooserUI.SortOrder);
        canvas.GameObject.Layer = Layers.UI;
        var rect = Ui.RectOf(canvas);
        var dim = Widgets.Dim(rect);
        var ui = canvas.AddComponent<ImageChooserUI>();

        var panel = Widgets.Panel(rect, "ChooserPanel", new Vector2(900, 640), Theme.PopupPanel, ImageChooserUI.Title);
        panel.Root.AnchoredPosition = new Vector2(0, 20);
        // The title is optional in the panel, so its size is only changed when there is one.
        if (panel.Title is { } title)
        {
            title.FontSize = Theme.Sizes.Button;
        }

        var face = panel.Face;
        var cancel = Widgets.IconButton(face, "chooser-cancel", "ui/icon_close.png", Theme.DangerButton, 76, ui.OnChooserClick);
        Ui.RectOf(cancel).Place(new Vector2(1f, 0f), new Vector2(18, -18), new Vector2(76, 76));
        // With a centre pivot, the button's middle stands 18 right of and 18 above the face's top
        // right corner, so it hangs over the edge.
        Ui.RectOf(cancel).Pivot = new Vector2(0.5f, 0.5f);

        ui.FolderText = Widgets.Text(face, "Folder", "", Theme.Sizes.Small, Theme.InkSoft, TextAnchor.MiddleLeft).At(new Vector2(0f, 0f), new Vector2(150, 60), new Vector2(700, 34));
        ui.FolderText.Wrap = false;
        ui.UpButton = Widgets.Button(face, "chooser-up", "Up", Theme.NeutralButton, new Vector2(100, 48), ui.OnChooserClick);
        Ui.RectOf(ui.UpButton).Place(new Vector2(0f, 0f), new Vector2(36, 54), new Vector2(100, 48));

        var tabs = Ui.CreateRect("Tabs", face).Place(new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(820, 56));
        ui.Tabs = tabs;

        // The height is six rows at a pitch of 60 plus 16 for padding. A change to
        // ImageChooserUI.RowsPerPage needs the 6 here changed too.
        var list = Ui.CreateImage("List", face, Theme.PanelInset).At(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(820, 6 * 60 + 16));
        list.CornerRadius = 20;
        list.RaycastTarget = false;
        var pictureIcon = Widgets.Picture(face, "ui/icon_gallery.png");
        // The order matters: ShowPage takes index 0 for a folder and 1 for a file without a
        // thumbnail.
        ui.RowPictures = [Widgets.Picture(face, "ui/icon_folder.png"), pictureIcon];
        for (var i = 0; i < ImageChooserUI.RowsPerPage; i++)
        {
            // Row i starts at 8 + i * 60 and is 54 high, so the last of six spans 308 to 362
            // within the list's 376.
            var row = Ui.CreateImage("row:" + i.ToString(CultureInfo.InvariantCulture), list, Color.White).At(new Vector2(0.5f, 0f), new Vector2(0, 8 + i * 60), new Vector2(800, 54));
            row.CornerRadius = 14;
            var button = row.AddComponent<Button>();
            button.HoverTint = new Color(0.9f, 0.95f, 1f);
            // A local of this iteration, so each listener captures its own row's command, such as
            // "row:2".
            var command = row.GameObject.Name;
            button.AddListener(() => ui.OnChooserClick(command));
            var icon = Ui.CreateImage("Icon", row, Theme.Info, pictureIcon).At(new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(48, 48));
            // Thumbnails keep their picture's proportions, so they need not be square like the
            // icon's box.
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // The icon ends at 8 + 48 = 56, so a left inset of 68 leaves 12 before the name.
            var label = Widgets.Text(row, "Name", "", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).Fill(68, 0, 12, 0);
            label.Wrap = false;
            // Rows must be added in index order, because the number in the row's command is also
            // its place in the chooser's lists.
            ui.AddRow(button, label, icon);
        }

        ui.EmptyText = Widgets.Text(list, "Empty", "", Theme.Sizes.Body, Theme.InkSoft).Fill(20, 20, 20, 20);
        ui.PreviousButton = Widgets.Button(face, "chooser-previous", "Previous", Theme.SecondaryButton, new Vector2(200, 64), ui.OnChooserClick);
        Ui.RectOf(ui.PreviousButton).Place(new Vector2(0f, 1f), new Vector2(40, -30), new Vector2(200, 64));
        ui.NextButton = Widgets.Button(face, "chooser-next", "Next", Theme.SecondaryButton, new Vector2(200, 64), ui.OnChooserClick);
        Ui.RectOf(ui.NextButton).Place(new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(200, 64));
        ui.PageText = Widgets.Text(face, "Page", "", Theme.Sizes.Small, Theme.InkSoft).At(new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(300, 36));

        // It fades in like every pop-up, and Escape cancels it before anything behind it.
        var transition = canvas.AddComponent<PopupTransition>();
        transition.Background = dim;
        transition.OnEscape = () => ui.OnChooserClick("chooser-cancel");
        return ui;
    }

    /// <summary>Adds one tab a root folder; called once the roots are known.</summary>
    public static void AddTabs(ImageChooserUI ui, IReadOnlyList<string> roots)
    {
        // Build sets this holder; without it there is nowhere to put tabs.
        if (ui.Tabs is not { } tabs)
        {
            return;
        }

        // Tabs share the 820 width with 10 after each, up to 260 wide. Three roots get 260 each;
        // four get 820 / 4 - 10 = 195, and the last ends at 810. Max keeps the divisor above zero
        // when there are no roots.
        var width = MathF.Min(260, 820f / Math.Max(1, roots.Count) - 10);
        for (var i = 0; i < roots.Count; i++)
        {
            // The trailing separator is trimmed first, since GetFileName gives an empty name for a
            // path that ends in one. A root such as "/" has no name left, so its whole path is
            // shown.
            var name = Path.GetFileName(roots[i].TrimEnd(Path.DirectorySeparatorChar)) is { Length: > 0 } n ? n : roots[i];
            // The first tab starts selected because ImageChooserUI.Open shows the first root.
            var tab = Widgets.Tab(tabs, "root:" + i.ToString(CultureInfo.InvariantCulture), name, selected: i == 0, ui.OnChooserClick);
            Ui.RectOf(tab).Place(new Vector2(0f, 0.5f), new Vector2(i * (width + 10), 0), new Vector2(width, 52));
        }
    }
}
