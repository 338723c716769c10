/*
 * Builds the profile pop-up's object tree and fills the fields of the ProfileUI component on its
 * root, which does the work once the tree is live. Create lays out the face first, then
 * BuildChooser and BuildReplayList add two full-size sheets that start inactive and are switched
 * on by ProfileUI.ShowChooser and ReplayListPanel.Show. Buttons report either a command string,
 * which must match a case in OnUIClick or OnProfileSelectUIClick, or run a small lambda.
 * ProfileUI.Awake reads the transition parts and subscribes to UpdateName, so those fields have to
 * be set before it runs. Texts left empty or as "-" are filled later by ProfileUI.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>The profile pop-up's template: picture and chooser button on the left, name, balances and statistics
/// on the right, and the chooser panel over it all. It fills the container it is made in.</summary>
public static class ProfileTemplate
{
    /// <summary>The longest name the input takes.</summary>
    public const int NameLimit = 16;

    /// <summary>
    /// Goes through Widgets.Popup into ui.PopupInstref, the off-screen end of the transition that
    /// ProfileUI attaches in Awake; the on-screen end is (0, 20).
    /// </summary>
    public static readonly Vector2 OffscreenPosition = new(0, 860);

    public static ObjectTemplate Create() => new("ProfileUI", root =>
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<ProfileUI>();
        var popup = Widgets.Popup(rect, OffscreenPosition, new Vector2(0, 20), new Vector2(1000, 530), Theme.PopupPanel, "PROFILE");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        var face = panel.Face;
        var close = Widgets.CloseButton(face, ui.OnUIClick);
        // Kept so that ProfileUI.ShowCloseButton can hide it while the chooser is up or a file is
        // being picked.
        ui.CloseButton = close.GameObject;
        var loop = face.Loop;

        // The picture sits 10 units inside the frame on each side, so 260 leaves 240 for it and
        // the frame colour shows as a border. Neither takes pointer hits.
        var frame = Ui.CreateImage("PictureFrame", face, Theme.Info).At(new Vector2(0f, 0f), new Vector2(60, 80), new Vector2(260, 260));
        frame.CornerRadius = 30;
        frame.RaycastTarget = false;
        ui.ProfileImage = Ui.CreateImage("ProfileImage", frame, Color.White).Fill(10, 10, 10, 10);
        ui.ProfileImage.PreserveAspect = true;
        ui.ProfileImage.CornerRadius = 22;
        ui.ProfileImage.RaycastTarget = false;
        var change = Widgets.Button(face, "changepicture", "Change Picture", Theme.SecondaryButton, new Vector2(260, 76), _ => ui.ShowChooser(), "ui/icon_gallery.png");
        Ui.RectOf(change).Place(new Vector2(0f, 0f), new Vector2(60, 362), new Vector2(260, 76));
        change.GameObject.GetComponentInChildren<Label>()!.FontSize = Theme.Sizes.Small + 2;

        ui.profileName = Widgets.Text(face, "profileName", "", Theme.Sizes.Title - 4, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0f), new Vector2(370, 84), new Vector2(450, 64));
        ui.profileName.Font = Theme.Display(loop);
        ui.profileName.Ellipsis = true;
        // Shares the exact rectangle of profileName, because onUpdateUserName swaps the two: one
        // is shown while the other is hidden. Move or resize both together.
        ui.UpdateName = TextInput.Create("UpdateName", face, "Your name", Theme.Body(loop), Theme.Sizes.Heading, Theme.PanelInset, Theme.Ink).At(new Vector2(0f, 0f), new Vector2(370, 84), new Vector2(450, 64));
        ui.UpdateName.CharacterLimit = NameLimit;
        ui.UpdateName.FocusedOutline = Theme.Info;
        // Has to start inactive: onUpdateUserName takes an active input to mean that an edit is
        // under way, so the first click would otherwise end an edit instead of starting one.
        ui.UpdateName.GameObject.SetActive(false);

        var edit = Widgets.IconButton(face, "editname", "ui/icon_edit.png", Theme.WarningButton, 68, ui.OnUIClick);
        Ui.RectOf(edit).Place(new Vector2(0f, 0f), new Vector2(840, 82), new Vector2(68, 68));
        // Looks up the button's inner picture by the child name "Icon". If there is no such child,
        // editImage stays null and editing still works, only without the change of icon.
        ui.editImage = edit.TargetGraphic!.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        // The order matters: onUpdateUserName shows index 0 when an edit ends and index 1 while
        // one is under way.
        ui.editName = [Widgets.Picture(face, "ui/icon_edit.png"), Widgets.Picture(face, "ui/icon_check.png")];

        ui.userCoins = Balance(face, "Coins", "ui/coin.png", new Vector2(370, 176));
        ui.userDiamonds = Balance(face, "Diamonds", "ui/diamond.png", new Vector2(640, 176));

        // Holds three rows from Statistic: the last starts at 14 + 2 * 48 = 110 and is 44 high,
        // ending at 154, which leaves the same 14 units to the edge of 168 as before the first
        // row.
        var stats = Ui.CreateImage("Statistics", face, Theme.PanelInset).At(new Vector2(0f, 0f), new Vector2(370, 270), new Vector2(540, 168));
        stats.CornerRadius = 22;
        stats.RaycastTarget = false;
        ui.txt_ProfileGamesPlay = Statistic(stats, "GamesPlayed", "Games Played", 0);
        ui.txt_ProfileGamesWon = Statistic(stats, "GamesWon", "Games Won", 1);
        ui.txt_Success = Statistic(stats, "Success", "Success", 2);

        // The lambda reads ui.Replays at the click, not here, since BuildReplayList fills that
        // field further down.
        var replays = Widgets.Button(face, "replays", "Replays", Theme.SecondaryButton, new Vector2(540, 60), _ => ui.Replays?.Show(), "ui/icon_video.png");
        Ui.RectOf(replays).Place(new Vector2(0f, 0f), new Vector2(370, 452), new Vector2(540, 60));
        replays.GameObject.GetComponentInChildren<Label>()!.FontSize = Theme.Sizes.Small + 2;

        // Both sheets are made after the face's controls, so as later siblings they are drawn over
        // them.
        BuildChooser(ui, face);
        BuildReplayList(ui, face);

        // The chooser panel covers the face; the title ribbon stays in front of it (the close button hides under it).
        panel.Title?.Transform.Parent?.SetAsLastSibling();
        // As last sibling it comes after the two sheets too. The chooser therefore relies on
        // ShowCloseButton to switch it off, while opening the replay list leaves it as it is.
        close.Transform.SetAsLastSibling();
    });

    /// <summary>
    /// Makes one balance pill and returns its amount label, empty until ProfileUI.SetPlayerData
    /// hands it to PlayerSummary. The name yields both object names: "Coins" gives "CoinsPill" and
    /// "userCoins".
    /// </summary>
    private static Label Balance(Image face, string name, string icon, Vector2 position)
    {
        var pill = Ui.CreateImage(name + "Pill", face, Theme.Panel).At(new Vector2(0f, 0f), position, new Vector2(250, 64));
        pill.CornerRadius = 32;
        pill.RaycastTarget = false;
        var picture = Ui.CreateImage("Icon", pill, Color.White, Widgets.Picture(face, icon)).At(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(54, 54));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Anchored to the right edge, it spans 250 - 20 - 170 = 60 to 230, starting just where the
        // icon ends (6 + 54 = 60). A wider amount would run into the icon.
        var amount = Widgets.Text(pill, "user" + name, "", Theme.Sizes.Heading - 4, Color.White, TextAnchor.MiddleRight).At(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(170, 50));
        amount.Font = Theme.Display(face.Loop);
        return amount;
    }

    /// <summary>A statistics row; its value is template data that no operation writes.</summary>
    private static Label Statistic(Image stats, string name, string caption, int row)
    {
        Widgets.Text(stats, name + "Caption", caption, Theme.Sizes.Body, Theme.InkSoft, TextAnchor.MiddleLeft).At(new Vector2(0f, 0f), new Vector2(24, 14 + row * 48), new Vector2(300, 44));
        // The "-" shows until ProfileUI.SetPlayerData writes the text from MatchStatistics, at
        // Start and on later user-data updates.
        return Widgets.Text(stats, name, "-", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleRight).At(new Vector2(1f, 0f), new Vector2(-24, 14 + row * 48), new Vector2(160, 44));
    }

    /// <summary>The last matches kept for watching, over the face like the chooser.</summary>
    private static void BuildReplayList(ProfileUI ui, Image face)
    {
        var sheet = Ui.CreateImage("replayList", face, Theme.DialogPanel).Fill(0, 0, 0, 0);
        sheet.CornerRadius = Theme.PopupPanel.Radius;
        // The panel component sits on the sheet itself, so its Show and Hide switch the whole
        // sheet on and off.
        var list = sheet.AddComponent<ReplayListPanel>();
        ui.Replays = list;
        var title = Widgets.Text(sheet, "ReplaysTitle", "Replays", Theme.Sizes.Heading, Theme.Ink).At(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(600, 50));
        title.Font = Theme.Display(face.Loop);
        // Room for ten rows: 10 * (30 + 2) = 320 units. ReplayListPanel.Fill uses the same step
        // and the width of 860, and sets no limit of its own, so more entries would run past this
        // area.
        list.Rows = Ui.CreateRect("ReplayRows", sheet).Place(new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(860, 10 * (ReplayListPanel.RowHeight + 2)));
        list.EmptyText = Widgets.Text(sheet, "ReplaysEmpty", "Your last ten matches will be kept here to watch again.", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(800, 60));
        var back = Widgets.Button(sheet, "replaysclose", "Back", Theme.NeutralButton, new Vector2(220, 62), _ => list.Hide());
        Ui.RectOf(back).Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(220, 62));
        sheet.GameObject.SetActive(false);
    }

    private static void BuildChooser(ProfileUI ui, Image face)
    {
        var chooser = Ui.CreateImage("profileSelectionPopup", face, Theme.DialogPanel).Fill(0, 0, 0, 0);
        chooser.CornerRadius = Theme.PopupPanel.Radius;
        ui.profileSelectionPopup = chooser.GameObject;
        var title = Widgets.Text(chooser, "ChooserTitle", "Profile Picture", Theme.Sizes.Heading, Theme.Ink).At(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(600, 50));
        title.Font = Theme.Display(face.Loop);
        ui.watchAdTxt = Widgets.Text(chooser, "watchAdTxt", "", Theme.Sizes.Body, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(800, 130));
        ui.watchAdTxt.Wrap = true;

        // Stands at the same height as the camera and gallery buttons and overlaps both: it spans
        // -170 to 170, they span -320 to -20 and 20 to 320. ProfileUI.ShowGate keeps either this
        // one or that pair visible.
        var watch = Widgets.Button(chooser, "watchAd", "Watch Video", Theme.PrimaryButton, new Vector2(340, 90), ui.OnProfileSelectUIClick, "ui/icon_video.png");
        Ui.RectOf(watch).Place(new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(340, 90));
        var camera = Widgets.Button(chooser, "camera", "Camera", Theme.SecondaryButton, new Vector2(300, 90), ui.OnProfileSelectUIClick, "ui/icon_camera.png");
        Ui.RectOf(camera).Place(new Vector2(0.5f, 0f), new Vector2(-170, 290), new Vector2(300, 90));
        var gallery = Widgets.Button(chooser, "gallery", "Gallery", Theme.WarningButton, new Vector2(300, 90), ui.OnProfileSelectUIClick, "ui/icon_gallery.png");
        Ui.RectOf(gallery).Place(new Vector2(0.5f, 0f), new Vector2(170, 290), new Vector2(300, 90));
        // ShowGate goes by position: index 0 is the button shown before the video, 1 and 2 are
        // those shown after it.
        ui.BTNS = [watch.GameObject, camera.GameObject, gallery.GameObject];

        // The lambda sends "close" because OnProfileSelectUIClick has no case for this button's
        // own name, "chooserclose".
        var back = Widgets.Button(chooser, "chooserclose", "Back", Theme.NeutralButton, new Vector2(220, 70), _ => ui.OnProfileSelectUIClick("close"));
        Ui.RectOf(back).Place(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(220, 70));
        chooser.GameObject.SetActive(false);
    }
}
