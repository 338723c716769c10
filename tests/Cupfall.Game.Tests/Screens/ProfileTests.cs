/*
 * Drives the profile pop-up through a booted lobby: editing the name, unlocking picture upload
 * with a video, choosing a file, cropping it and finding the result again after a restart. The
 * constructor lays out a small picture folder and registers a decoder and that folder before the
 * game boots, so the chooser lists only known files. A picture travels from OnPickerResult to
 * CropperUI, and its crop ends both in the player's profile and in a file at tempProfilePath. Most
 * steps call the pop-up directly and then run frames, because the screens they open or close are
 * looked up in the loop afterwards.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Screens.Profile;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

public sealed class ProfileTests : IDisposable
{
    // Encoded once: a 3000 × 2000 picture takes a moment to make.
    private static readonly Lazy<byte[]> s_wide = new(() => PngWriter.Encode(Landscape(3000, 2000)));

    private readonly GameWorld _world = new();
    private readonly PngFixtureDecoder _decoder = new();
    private readonly string _pictures;

    public ProfileTests()
    {
        // The pictures lie beside the data folder, not inside it, because one test deletes and
        // replaces the data folder and Dispose still has to find the pictures afterwards.
        _pictures = Path.Combine(_world.DataDir, "..", Path.GetFileName(_world.DataDir) + "-pictures");
        Directory.CreateDirectory(Path.Combine(_pictures, "holidays"));
        File.WriteAllBytes(Path.Combine(_pictures, "wide.png"), s_wide.Value);
        File.WriteAllBytes(Path.Combine(_pictures, "holidays", "tall.png"), PngWriter.Encode(PixelImage.Filled(300, 900, 200, 40, 40)));
        File.WriteAllText(Path.Combine(_pictures, "notes.txt"), "not a picture");
        File.WriteAllText(Path.Combine(_pictures, "broken.jpg"), "not a picture either");
        // The hook has to be set before the boot below, since it adds the services while the game
        // is being installed.
        _world.BeforeInstall = loop =>
        {
            loop.Services.Add<IImageDecoder>(_decoder);
            loop.Services.Add(Engine.Platform.PictureFolders.Only(_pictures));
        };
        _world.BootToLobbyWithAdEvents(new HeldAdEvents());
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_pictures, recursive: true);
    }

    /// <summary>A picture whose left third is red, middle third green and right third blue.</summary>
    private static PixelImage Landscape(int width, int height)
    {
        var image = new PixelImage(width, height);
        for (var x = 0; x < width; x++)
        {
            // Integer division gives the third directly: at width 3000, column 999 gives 2997 /
            // 3000 = 0, column 1000 gives 1 and column 2000 gives 2.
            var third = x * 3 / width;
            image.SetPixel(x, 0, third == 0 ? (byte)255 : (byte)0, third == 1 ? (byte)255 : (byte)0, third == 2 ? (byte)255 : (byte)0);
        }

        // The rows are all alike, so the first is copied down as whole blocks of four bytes per
        // pixel, which is much quicker than setting six million pixels one by one.
        for (var y = 1; y < height; y++)
        {
            Array.Copy(image.Rgba, 0, image.Rgba, y * width * 4, width * 4);
        }

        return image;
    }

    /// <summary>
    /// Opens the pop-up by its lobby button and gives it 0.6 s to come up. Inst is read afterwards,
    /// so a second opening returns the new pop-up and not the closed one.
    /// </summary>
    private ProfileUI Open()
    {
        _world.Click("profile");
        _world.RunSeconds(0.6);
        return ProfileUI.Inst!;
    }

    private string Name => _world.Gs._Playerinfo.Username;

    /// <summary>
    /// Characters outside the set are dropped, not replaced by a near match: the ë of "Zoë"
    /// vanishes and leaves "Zo".
    /// </summary>
    [Theory]
    [InlineData("Joe_99!", "Joe99")]
    [InlineData("Ann-Marie Lee", "Ann-Marie Lee")]
    [InlineData("Zoë", "Zo")]
    [InlineData("a.b@c#d", "abcd")]
    public void The_name_input_keeps_only_latin_letters_digits_spaces_and_hyphens(string typed, string kept)
    {
        var ui = Open();
        ui.onUpdateUserName();
        // Starting an edit fills the input with the current name, so it is emptied to leave only
        // what is typed.
        ui.UpdateName!.Text = "";

        _world.Input.Type(typed);
        _world.RunFrames(2);

        Assert.Equal(kept, ui.UpdateName.Text);
    }

    /// <summary>
    /// A null for stored means that nothing is saved: the old name stays and no change event is
    /// raised.
    /// </summary>
    [Theory]
    [InlineData("   ", null)]
    [InlineData("  Ann  ", "Ann")]
    [InlineData("Joe99", "Joe99")]
    public void Ending_an_edit_trims_the_name_and_white_space_alone_keeps_the_old_one(string text, string? stored)
    {
        var old = Name;
        var ui = Open();
        var changes = 0;
        // A named local function lets the same handler be removed again. The event is static and
        // would otherwise keep calling into this test after it ended, hence the finally.
        void Count() => changes++;
        GS.onUpdateUserData += Count;
        try
        {
            // The one button works as a toggle: this press shows the input and swaps the icon, and
            // the next press ends the edit and stores the text.
            _world.Click("editname");
            Assert.True(ui.UpdateName!.GameObject.ActiveSelf);
            Assert.Equal(old, ui.UpdateName.Text);
            Assert.Same(ui.editName[1], ui.editImage!.Sprite);

            ui.UpdateName.Text = text;
            _world.Click("editname");
        }
        finally
        {
            GS.onUpdateUserData -= Count;
        }

        Assert.Equal(stored ?? old, Name);
        Assert.Equal(stored ?? old, ui.profileName!.Text);
        Assert.Equal(stored is null ? 0 : 1, changes);
        Assert.False(ui.UpdateName.GameObject.ActiveSelf);
        Assert.Equal("", ui.UpdateName.Text);
        Assert.Same(ui.editName[0], ui.editImage.Sprite);
    }

    [Fact]
    public void Pressing_edit_twice_without_typing_stores_the_same_name_again()
    {
        var old = Name;
        var ui = Open();
        var changes = 0;
        void Count() => changes++;
        GS.onUpdateUserData += Count;
        // The first call copies the current name into the input and the second stores it. The name
        // is not compared with the old one, so the change event is raised once although nothing
        // differs.
        ui.onUpdateUserName();
        ui.onUpdateUserName();
        GS.onUpdateUserData -= Count;

        Assert.Equal(old, Name);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_watched_video_opens_the_gate_for_this_opening_only()
    {
        var ui = Open();
        // The first entry of BTNS is shown while the gate is shut, and the other two take its
        // place once a video has been watched.
        Assert.Equal([true, false, false], ui.BTNS.Select(b => b!.ActiveSelf));
        Assert.Equal(ProfileUI.PromptBeforeVideo, ui.watchAdTxt!.Text);

        // The ad events are held back, so no video has been reported as loaded. The request ends
        // in a toast and the gate stays shut.
        ui.OnProfileSelectUIClick("watchAd");
        _world.RunFrames(1);
        Assert.Contains(_world.Log.Entries, e => e.Message == "Toast: " + ProfileUI.NoVideoToast);
        Assert.Equal([true, false, false], ui.BTNS.Select(b => b!.ActiveSelf));

        // The reward handler is called directly, which opens the gate without playing an ad.
        ui.AdmobManagar_onRewardCompleteForUploadPic();
        Assert.Equal([false, true, true], ui.BTNS.Select(b => b!.ActiveSelf));
        Assert.Equal(ProfileUI.PromptAfterVideo, ui.watchAdTxt.Text);

        ui.Close();
        _world.RunSeconds(0.7);
        Assert.False(ui.IsAlive);
        // The unlocked state goes with the closed pop-up, so the new one asks for a video again.
        var again = Open();
        Assert.Equal([true, false, false], again.BTNS.Select(b => b!.ActiveSelf));
    }

    [Fact]
    public void The_camera_says_plainly_that_there_is_none_and_hides_the_chooser()
    {
        var ui = Open();
        ui.ShowChooser();

        ui.OnProfileSelectUIClick("camera");
        _world.RunFrames(1);

        Assert.Contains(_world.Log.Entries, e => e.Message == "Toast: " + ProfileUI.NoCameraToast);
        Assert.False(ui.profileSelectionPopup!.ActiveSelf);
    }

    [Fact]
    public void The_chooser_lists_folders_and_pictures_only_stays_under_its_folder_and_cancel_gives_nothing()
    {
        // Starting from a text that is not null tells a cancel, which passes null, apart from a
        // callback that never ran.
        string? chosen = "unset";
        var chooser = ImageChooserUI.Open(_world.Loop, p => chosen = p);
        _world.RunFrames(1);

        // The folder comes first. notes.txt is left out but broken.jpg is listed although it holds
        // plain text, so a file is not decoded to decide whether it belongs in the list.
        Assert.Equal(["holidays/", "broken.jpg", "wide.png"], chooser.VisibleEntries);
        // Going up from the top folder has no effect, so the player cannot leave the folder the
        // chooser was given.
        chooser.OnChooserClick("chooser-up");
        Assert.Equal(Path.GetFullPath(_pictures), chooser.CurrentFolder);

        chooser.OnChooserClick("row:0");
        Assert.Equal(["tall.png"], chooser.VisibleEntries);
        chooser.OnChooserClick("chooser-up");
        Assert.Equal(Path.GetFullPath(_pictures), chooser.CurrentFolder);

        chooser.OnChooserClick("chooser-cancel");
        Assert.Null(chosen);
    }

    /// <summary>The live buttons on screen that dismiss something: the pop-up's, the chooser panel's and the
    /// picture chooser's.</summary>
    private List<string> VisibleClosers() => _world.Loop.AllObjects()
        .Where(o => o.IsAlive && o.ActiveInHierarchy && o.GetComponent<Engine.UI.Button>() is not null && o.Name is "close" or "chooserclose" or "chooser-cancel")
        .Select(o => o.Name).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Choosing_a_picture_shows_one_close_button_at_a_time_and_a_thumbnail_of_each_picture_offered()
    {
        var ui = Open();
        Assert.Equal(["close"], VisibleClosers());
        ui.AdmobManagar_onRewardCompleteForUploadPic();
        ui.ShowChooser();
        Assert.Equal(["chooserclose"], VisibleClosers());

        ui.OnProfileSelectUIClick("gallery");
        _world.RunFrames(1);
        var chooser = _world.Loop.FindComponent<ImageChooserUI>()!;
        // The chooser covers the pop-up and the panel, whose own close buttons must be out of
        // sight meanwhile; otherwise a press could dismiss the wrong layer.
        Assert.Equal(["chooser-cancel"], VisibleClosers());

        // Rows: the folder keeps its icon, a file that does not decode keeps the picture icon, a picture shows
        // itself scaled to fit the thumbnail with its shape kept.
        Assert.Equal(["holidays/", "broken.jpg", "wide.png"], chooser.VisibleEntries);
        var icons = chooser.VisibleIcons;
        Assert.Same(chooser.RowPictures[0], icons[0]);
        Assert.Same(chooser.RowPictures[1], icons[1]);
        // The longer side becomes 96 and the other follows: 2000 * 96 / 3000 = 64 here, and for
        // the 300 x 900 picture below 300 * 96 / 900 = 32.
        Assert.Equal((96, 64), (icons[2]!.Texture.Width, icons[2]!.Texture.Height));
        chooser.OnChooserClick("row:0");
        Assert.Equal((32, 96), (chooser.VisibleIcons[0]!.Texture.Width, chooser.VisibleIcons[0]!.Texture.Height));

        chooser.OnChooserClick("chooser-cancel");
        _world.RunFrames(1);
        Assert.Null(_world.Loop.FindComponent<ImageChooserUI>());
        Assert.Equal(["close"], VisibleClosers());
        Assert.True(ui.IsAlive);
    }

    [Fact]
    public void Escape_cancels_the_chooser_and_leaves_the_profile_open()
    {
        var ui = Open();
        ui.AdmobManagar_onRewardCompleteForUploadPic();
        ui.ShowChooser();
        ui.OnProfileSelectUIClick("gallery");
        _world.RunFrames(1);
        Assert.NotNull(_world.Loop.FindComponent<ImageChooserUI>());
        Assert.False(ui.profileSelectionPopup!.ActiveSelf);

        // One press may close only the topmost layer. The chooser takes it and reports no path,
        // which gives the log line with nothing after the colon, and the profile must not even
        // have begun to close.
        _world.TapKey(Engine.Input.Key.Escape);
        _world.RunFrames(1);

        Assert.Null(_world.Loop.FindComponent<ImageChooserUI>());
        Assert.Contains(_world.Log.Entries, e => e.Message == "Image path: ");
        Assert.True(ui.IsAlive);
        Assert.False(ui.GetComponent<Cupfall.Game.Screens.Common.PopupTransition>()!.IsClosing);
    }

    [Fact]
    public void A_3000_by_2000_picture_is_loaded_at_512_cropped_square_halved_and_written_as_the_one_picture_file()
    {
        var ui = Open();
        // The path is handed over as the chooser would do it, which goes straight to the cropper.
        ui.OnPickerResult(Path.Combine(_pictures, "wide.png"));
        _world.RunFrames(1);
        var cropper = _world.Loop.FindComponent<CropperUI>()!;

        // The longer side is brought down to 512, so the height is 2000 * 512 / 3000 = 341.3, cut
        // to 341. The square takes that full height and starts centred at (512 - 341) / 2 = 85.5,
        // cut to 85.
        Assert.Equal((512, 341), (cropper.Picture!.Sprite!.Texture.Width, cropper.Picture.Sprite.Texture.Height));
        Assert.Equal((85, 0, 341), cropper.SelectionRect);
        Assert.True(cropper.Settings.IsSquare && cropper.Settings.AutoZoomEnabled && !cropper.Settings.OvalSelection);
        Assert.Equal(0, cropper.Settings.ImageBackground.A);
        Assert.Contains(_world.Log.Entries, e => e.Message == "Image path: " + Path.Combine(_pictures, "wide.png"));

        // Dragged all the way right, the square takes the green and blue thirds' share of the right side.
        cropper.DragBy(new System.Numerics.Vector2(2000, 0));
        // The drag of 2000 is held at the right edge: 512 - 341 = 171 is the largest x at which
        // the square still fits.
        Assert.Equal((171, 0, 341), cropper.SelectionRect);
        cropper.OnCropperClick("crop-ok");
        _world.RunFrames(1);

        var picture = _world.Gs._Playerinfo.profilePic!;
        // Each side of the crop is halved, and 341 / 2 gives 170.
        Assert.Equal((170, 170), (picture.Texture.Width, picture.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), picture.Pivot);
        Assert.Same(picture, ui.ProfileImage!.Sprite);
        Assert.Equal(_world.Gs.tempProfilePath, _world.Gs._Playerinfo.profileUrl);
        Assert.Equal((170, 170), PngInfo.ReadSize(_world.Gs.tempProfilePath));
        var saved = _decoder.Load(_world.Gs.tempProfilePath, out _)!;
        // The crop spans columns 171 to 511 of the scaled picture, so its right edge lies in the
        // blue third.
        Assert.Equal((0, 0, 255, 255), saved.GetPixel(169, 85));
        // The file keeps the square crop; the picture shown is cut round like the avatars.
        Assert.Equal(255, saved.GetPixel(0, 0).A);
        var shown = ShownPixels(picture);
        Assert.Equal(0, shown.GetPixel(0, 0).A);
        Assert.Equal(0, shown.GetPixel(169, 169).A);
        Assert.Equal(saved.GetPixel(85, 85), shown.GetPixel(85, 85));

        ui.OnPickerResult(Path.Combine(_pictures, "holidays", "tall.png"));
        _world.RunFrames(1);
        _world.Loop.FindComponent<CropperUI>()!.OnCropperClick("crop-ok");
        _world.RunFrames(1);

        // The tall picture is loaded 512 high and about 171 wide. Its square crop has that width,
        // and half of it is 85.
        Assert.Equal((85, 85), PngInfo.ReadSize(_world.Gs.tempProfilePath));
        // The second picture overwrites the first under the same name, so old pictures do not pile
        // up in the data folder.
        Assert.Equal(["profilepic.png"], Directory.GetFiles(_world.DataDir).Select(Path.GetFileName).Where(n => n!.Contains("profilepic")));
    }

    [Fact]
    public void The_chosen_picture_comes_back_after_a_restart()
    {
        var ui = Open();
        // The picture goes in as if already cropped. It is stored at its own 120 x 120, so the
        // halving belongs to the crop step before this.
        ui.Loadprofile(PixelImage.Filled(120, 120, 10, 200, 30));
        _world.RunSeconds(1.1);

        _world.Restart();

        var picture = _world.Gs._Playerinfo.profilePic!;
        Assert.NotSame(_world.Gs.Avtars[0], picture);
        Assert.Equal((120, 120), (picture.Texture.Width, picture.Texture.Height));
        var shown = ShownPixels(picture);
        Assert.Equal((0, 0), (shown.GetPixel(0, 0).A, shown.GetPixel(119, 0).A));
        Assert.Equal((10, 200, 30, 255), shown.GetPixel(60, 60));
        // The file on disk still has an opaque corner after the restart, so the round cut is made
        // again when the picture is loaded and is not baked into the file.
        Assert.Equal(255, _decoder.Load(_world.Gs.tempProfilePath, out _)!.GetPixel(0, 0).A);
    }

    [Fact]
    public void Killed_right_after_a_picture_is_chosen_the_restart_shows_that_picture()
    {
        var ui = Open();
        ui.Loadprofile(PixelImage.Filled(120, 120, 10, 200, 30));

        // A kill leaves the folder as it is on disk at this moment; the quit path never runs.
        var onDisk = Snapshot(_world.DataDir);
        _world.Loop.Dispose();
        Directory.Delete(_world.DataDir, recursive: true);
        Directory.Move(onDisk, _world.DataDir);
        using var restarted = new GameWorld(_world.DataDir).Boot();

        var picture = restarted.Gs._Playerinfo.profilePic!;
        Assert.NotSame(restarted.Gs.Avtars[0], picture);
        Assert.Equal((120, 120), (picture.Texture.Width, picture.Texture.Height));
    }

    /// <summary>
    /// Copies only the files directly in the folder, without subfolders, into a sibling folder that
    /// can then be moved into the old place.
    /// </summary>
    private static string Snapshot(string folder)
    {
        var copy = folder + "-on-disk";
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        return copy;
    }

    /// <summary>
    /// The decoder reads from a path, so the sprite's encoded picture goes through a scratch file.
    /// Each call overwrites it, which is fine because the pixels are already in memory by then.
    /// </summary>
    private PixelImage ShownPixels(Engine.Rendering.Sprite sprite)
    {
        var path = Path.Combine(_pictures, "shown.png");
        File.WriteAllBytes(path, sprite.Texture.EncodedPng!);
        return _decoder.Load(path, out _)!;
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_logged_and_nothing_changes()
    {
        var before = _world.Gs._Playerinfo.profilePic;
        var ui = Open();

        // Both ways of getting no picture are tried in turn: a file that does not decode, then
        // null for a cancelled choice. Neither may open the cropper or touch the stored picture.
        ui.OnPickerResult(Path.Combine(_pictures, "broken.jpg"));
        ui.OnPickerResult(null);
        _world.RunFrames(1);

        Assert.Contains(_world.Log.Entries, e => e.Message.StartsWith("Couldn't load texture from " + Path.Combine(_pictures, "broken.jpg"), StringComparison.Ordinal));
        Assert.Null(_world.Loop.FindComponent<CropperUI>());
        Assert.Same(before, _world.Gs._Playerinfo.profilePic);
        Assert.False(File.Exists(_world.Gs.tempProfilePath));
    }

    [Fact]
    public void A_crop_that_finishes_after_the_pop_up_closed_is_dropped()
    {
        var before = _world.Gs._Playerinfo.profilePic;
        var ui = Open();
        ui.OnPickerResult(Path.Combine(_pictures, "wide.png"));
        _world.RunFrames(1);
        var cropper = _world.Loop.FindComponent<CropperUI>()!;

        ui.Close();
        _world.RunSeconds(0.7);
        // The cropper outlives the pop-up that opened it, so its result arrives when the owner is
        // gone. It must then neither change the player's picture nor write the file.
        cropper.OnCropperClick("crop-ok");

        Assert.Same(before, _world.Gs._Playerinfo.profilePic);
        Assert.False(File.Exists(_world.Gs.tempProfilePath));
    }
}
