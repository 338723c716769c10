/*
 * Browses picture folders and reports one chosen path, or null on cancel, through a callback. Open
 * builds the objects, finds the roots and shows the first; after that, clicks arrive as command
 * strings in OnChooserClick. Changing root or folder leads through ShowFolder, which reads the
 * disk into _entries, and on to ShowPage, which refills the fixed rows from that list. Paging
 * calls ShowPage alone, so it does not list the folder again. Choosing a file or cancelling ends
 * in Answer, which reports once and destroys the chooser.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// The desktop's picture gallery: an in-game chooser over the user's picture folders that lists their
/// sub-folders and PNG and JPEG files a page at a time, and hands back the chosen file's path, or nothing
/// when the player cancels. It never leaves the folder it was opened at.
/// </summary>
public sealed class ImageChooserUI : Component
{
    public const string Title = "Select Profile Image";
    public const int RowsPerPage = 6;
    public const int SortOrder = 600;

    /// <summary>
    /// Compared with a lower-cased file extension, so entries here must be lower case and include
    /// the dot.
    /// </summary>
    private static readonly string[] s_extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Full paths in the folder shown, sub-folders first and then pictures; a row's entry is found
    /// at _page * RowsPerPage + row.
    /// </summary>
    private readonly List<string> _entries = [];
    /// <summary>
    /// The three row lists run in parallel: index i is the same row in each, and AddRow keeps them
    /// in step.
    /// </summary>
    private readonly List<Button> _rowButtons = [];
    private readonly List<Label> _rowLabels = [];
    private readonly List<Image> _rowIcons = [];
    private IReadOnlyList<string> _roots = [];
    /// <summary>
    /// The root of the current tab, where "Up" stops.
    /// </summary>
    private string? _root;
    private string? _folder;
    /// <summary>
    /// Counted from zero and kept in range by ShowPage; the page text shows it plus one.
    /// </summary>
    private int _page;
    private Action<string?>? _onChosen;
    private bool _answered;
    private ChooserThumbnails? _thumbnails;

    public Label? FolderText;
    public Label? PageText;
    public Label? EmptyText;
    public Button? UpButton;
    public Button? PreviousButton;
    public Button? NextButton;
    public RectTransform? Tabs;

    /// <summary>The folder shown now; null when the user has no picture folder.</summary>
    public string? CurrentFolder => _folder;

    /// <summary>Names on the page shown now: folders end in "/".</summary>
    public IReadOnlyList<string> VisibleEntries => _entries.Skip(_page * RowsPerPage).Take(RowsPerPage).Select(Path.GetFileName).Select((n, i) => Directory.Exists(_entries[_page * RowsPerPage + i]) ? n + "/" : n!).ToList();

    /// <summary>Opens the chooser on its own canvas over everything but dialogs and toasts.</summary>
    public static ImageChooserUI Open(GameLoop loop, Action<string?> onChosen)
    {
        var chooser = ImageChooserTemplate.Build(loop);
        chooser._onChosen = onChosen;
        // Set before the first page is shown, because ShowPage asks it for pictures. Without a
        // decoder it yields none, and rows keep the plain icon.
        chooser._thumbnails = new ChooserThumbnails(loop.Services.TryGet<Engine.Content.IImageDecoder>(), chooser.Log);
        // A registered PictureFolders service takes precedence; otherwise the user's own folders
        // are looked up.
        chooser._roots = loop.Services.TryGet<PictureFolders>()?.Existing ?? PictureFolders.OfUser().Existing;
        ImageChooserTemplate.AddTabs(chooser, chooser._roots);
        // With no roots, null goes through the same path and leaves an empty list with a message
        // that no folder was found.
        chooser.ShowRoot(chooser._roots.Count > 0 ? chooser._roots[0] : null);
        chooser.GetComponent<PopupTransition>()?.Open();
        return chooser;
    }

    public void OnChooserClick(string command)
    {
        switch (command)
        {
            case "chooser-cancel":
                Answer(null);
                break;
            case "chooser-up":
                // Does nothing at the root or when no folder is shown. The paths are compared as
                // strings.
                if (_folder is not null && _root is not null && _folder != _root)
                {
                    ShowFolder(Path.GetDirectoryName(_folder) ?? _root);
                }

                break;
            case "chooser-previous":
                ShowPage(_page - 1);
                break;
            case "chooser-next":
                ShowPage(_page + 1);
                break;
            default:
                // The index is checked against the roots here, while a row's index is checked in
                // Choose, after the page offset is added.
                if (command.StartsWith("root:", StringComparison.Ordinal) && int.TryParse(command[5..], CultureInfo.InvariantCulture, out var root) && root >= 0 && root < _roots.Count)
                {
                    ShowRoot(_roots[root]);
                }
                else if (command.StartsWith("row:", StringComparison.Ordinal) && int.TryParse(command[4..], CultureInfo.InvariantCulture, out var row))
                {
                    Choose(_page * RowsPerPage + row);
                }

                break;
        }
    }

    internal IReadOnlyList<string> Roots => _roots;

    /// <summary>The pictures the rows of this page show, in row order (a file's thumbnail or a plain icon).</summary>
    internal IReadOnlyList<Engine.Rendering.Sprite?> VisibleIcons => _rowIcons.Where((_, i) => _rowButtons[i].GameObject.ActiveSelf).Select(i => i.Sprite).ToList();

    /// <summary>
    /// Thumbnails own textures, so they are released with the chooser, however it is destroyed.
    /// </summary>
    protected override void OnDestroy() => _thumbnails?.Release();

    /// <summary>Row pictures: index 0 for a folder, 1 for a picture file.</summary>
    public Engine.Rendering.Sprite?[] RowPictures = new Engine.Rendering.Sprite?[2];

    internal void AddRow(Button button, Label label, Image icon)
    {
        _rowButtons.Add(button);
        _rowLabels.Add(label);
        _rowIcons.Add(icon);
    }

    /// <summary>
    /// Opens a folder or answers with a file. Row 2 on the second page is index 1 * 6 + 2 = 8; an
    /// index outside the list is ignored.
    /// </summary>
    private void Choose(int index)
    {
        if (index < 0 || index >= _entries.Count)
        {
            return;
        }

        var entry = _entries[index];
        if (Directory.Exists(entry))
        {
            ShowFolder(entry);
        }
        else
        {
            Answer(entry);
        }
    }

    /// <summary>
    /// The flag lets only the first answer through, so a second click or Escape cannot call back
    /// again. Destruction is requested before the callback runs, so it has been asked for even if
    /// the callback throws.
    /// </summary>
    private void Answer(string? path)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        Destroy(GameObject);
        _onChosen?.Invoke(path);
    }

    private void ShowRoot(string? root)
    {
        _root = root;
        ShowFolder(root);
    }

    /// <summary>
    /// Reads the folder anew on each call and returns to the first page; null just empties the
    /// list.
    /// </summary>
    private void ShowFolder(string? folder)
    {
        _folder = folder;
        _entries.Clear();
        if (folder is not null)
        {
            try
            {
                var info = new DirectoryInfo(folder);
                // Sorting reads all the folders before any is added, so a failure here adds none,
                // while a failure in the file listing below keeps the folders already added. Names
                // that start with a dot are left out.
                _entries.AddRange(info.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase).Select(d => d.FullName));
                _entries.AddRange(info.EnumerateFiles().Where(f => s_extensions.Contains(f.Extension.ToLowerInvariant())).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase).Select(f => f.FullName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is logged, not thrown, and the page is still drawn, so the
                // player can go elsewhere.
                Log.Warning($"The folder {LogText.Outside(folder)} cannot be listed: {LogText.Outside(e.Message)}");
            }
        }

        ShowPage(0);
    }

    private void ShowPage(int page)
    {
        // Rounds up: 13 entries give (13 + 5) / 6 = 3 pages. An empty folder still counts as one
        // page, which keeps the clamp below valid.
        var pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(page, 0, pages - 1);
        for (var i = 0; i < _rowButtons.Count; i++)
        {
            var index = _page * RowsPerPage + i;
            var shown = index < _entries.Count;
            // Rows past the end are only switched off and keep their old text and icon until they
            // are used again.
            _rowButtons[i].GameObject.SetActive(shown);
            if (shown)
            {
                var entry = _entries[index];
                var isFolder = Directory.Exists(entry);
                _rowLabels[i].Text = isFolder ? Path.GetFileName(entry) + "/" : Path.GetFileName(entry);
                // Thumbnails are requested only for the files on this page, so opening a large
                // folder does not decode every picture at once; returning to a page reuses those
                // already made.
                var thumbnail = isFolder ? null : _thumbnails?.Of(entry);
                _rowIcons[i].Sprite = thumbnail ?? RowPictures[isFolder ? 0 : 1];
                // White leaves a thumbnail's own colours as they are, while the plain icons are
                // tinted by kind.
                _rowIcons[i].Color = thumbnail is not null ? Engine.Rendering.Color.White : isFolder ? Theme.Gold : Theme.Info;
            }
        }

        FolderText?.Text = _folder ?? "";
        PageText?.Text = $"Page {_page + 1} of {pages}";
        EmptyText?.Text = _folder is null ? "No picture folder was found on this computer." : _entries.Count == 0 ? "No PNG or JPEG pictures in this folder." : "";
        // Each button is hidden when its command would change nothing: Up at the root, Previous on
        // the first page and Next on the last.
        UpButton?.GameObject.SetActive(_folder is not null && _folder != _root);
        PreviousButton?.GameObject.SetActive(_page > 0);
        NextButton?.GameObject.SetActive(_page < pages - 1);
    }
}
